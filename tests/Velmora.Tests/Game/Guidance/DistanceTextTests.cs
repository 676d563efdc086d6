using Velmora.Play.Guidance;

namespace Velmora.Tests.Game.Guidance;

public sealed class DistanceTextTests
{
    [Theory]
    [InlineData(0f, false, "0 m")]
    [InlineData(4.9f, false, "0 m")]
    [InlineData(5.1f, false, "10 m")]
    [InlineData(347f, false, "350 m")]
    [InlineData(994f, false, "990 m")]
    [InlineData(996f, false, "1.0 km")]      // never "1000 m"
    [InlineData(1234f, false, "1.2 km")]
    [InlineData(9949f, false, "9.9 km")]
    [InlineData(9960f, false, "10 km")]      // never "10.0 km"
    [InlineData(250_000f, false, "99 km")]
    [InlineData(-3f, false, "0 m")]
    [InlineData(float.NaN, false, "0 m")]
    [InlineData(float.PositiveInfinity, false, "0 m")]
    [InlineData(0f, true, "0 yd")]
    [InlineData(91.44f, true, "100 yd")]
    [InlineData(395f, true, "430 yd")]       // 432 yards
    [InlineData(500f, true, "0.3 mi")]       // a third of a mile: past a quarter, miles
    [InlineData(1609.344f, true, "1.0 mi")]
    [InlineData(20_000f, true, "12 mi")]
    public void A_distance_reads_in_the_unit_that_suits_it(float metres, bool imperial, string expected)
    {
        Assert.Equal(expected, DistanceText.For(metres, imperial));
    }

    // The label is changed only when the code does: distances that read the same must share one, and the text must be
    // the very same string each time, so showing it allocates nothing.
    [Theory]
    [InlineData(346f, 354f, false)]
    [InlineData(1210f, 1249f, false)]
    [InlineData(600f, 640f, true)]
    public void Distances_that_read_the_same_share_one_code_and_one_text(float first, float second, bool imperial)
    {
        int code = DistanceText.Code(first, imperial);

        Assert.Equal(code, DistanceText.Code(second, imperial));
        Assert.Same(DistanceText.Of(code, imperial), DistanceText.For(second, imperial));
        Assert.NotEqual(code, DistanceText.Code(first * 1.5f, imperial));
    }
}
