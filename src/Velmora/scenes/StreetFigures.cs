using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes;

/// <summary>
/// The meshes of the people in the street, about 1.75 m tall, made of a few boxes each: an upper body in one of a few
/// muted clothing colours (head, hair and arms with it) and legs in three poses of a walk. Every figure of a scene shares
/// these, so the window draws all upper bodies of a colour, and all legs of a pose, as one batch each.
/// </summary>
/// <remarks>The figure stands at its origin facing -z, its feet at height 0.</remarks>
internal sealed class StreetFigures
{
    /// <summary>Metres from the hip joint to the ground.</summary>
    public const float HipHeight = 0.86f;

    // Muted clothes, none of them a signal colour; the passenger's coat is a colour of its own.
    private static readonly Rgba[] Clothes =
    [
        Rgba.FromHex(0x8C5A4A), Rgba.FromHex(0x5E6E7E), Rgba.FromHex(0x7A7F5A), Rgba.FromHex(0xA88E6A), Rgba.FromHex(0x4A4A52),
    ];

    private static readonly Rgba[] Hair = [Rgba.FromHex(0x3A2A1E), Rgba.FromHex(0x1E1C1A), Rgba.FromHex(0x8A6A40), Rgba.FromHex(0x9A9590)];
    private static readonly Rgba[] Skin = [Rgba.FromHex(0xE6BE9E), Rgba.FromHex(0xC08E68), Rgba.FromHex(0x8A5C3E)];
    private static readonly Rgba Trousers = Rgba.FromHex(0x363C4A);
    private static readonly Rgba Shoes = Rgba.FromHex(0x26221E);
    private static readonly Rgba PassengerHat = Rgba.FromHex(0x2A2622);

    private const float StrideRadians = 0.42f;

    private readonly Mesh[] _uppers;
    private Mesh? _passenger;

    public StreetFigures()
    {
        _uppers = new Mesh[Clothes.Length];
        for (int i = 0; i < Clothes.Length; i++)
            _uppers[i] = Upper(Clothes[i], Hair[i % Hair.Length], Skin[i % Skin.Length], hat: null).Build($"walker {i}");
        Strides = [Legs(0f, "legs together"), Legs(StrideRadians, "legs left ahead"), Legs(-StrideRadians, "legs right ahead")];
    }

    /// <summary>Legs: feet together, the left ahead, the right ahead.</summary>
    public Mesh[] Strides { get; }

    /// <summary>Number of clothing colours.</summary>
    public int Variants => _uppers.Length;

    /// <summary>The upper body in clothing colour <paramref name="variant"/> (any number; wraps).</summary>
    public Mesh UpperOf(int variant) => _uppers[((variant % _uppers.Length) + _uppers.Length) % _uppers.Length];

    /// <summary>The passenger's upper body: a coat in <paramref name="coat"/> and a hat, so the eye finds them at the stop.</summary>
    public Mesh PassengerUpper(Rgba coat) => _passenger ??= Upper(coat, Hair[0], Skin[0], PassengerHat).Build("passenger");

    /// <summary>
    /// A figure under <paramref name="parent"/>: an object named <paramref name="name"/> with a child "body" that draws
    /// the upper body and, under it, "legs" in the first pose. Returns the figure and its legs' renderer.
    /// </summary>
    public (GameObject Figure, MeshRenderer Legs) Make(Engine engine, string name, Transform? parent, Mesh upper, bool detail)
    {
        GameObject figure = engine.CreateObject(name, parent);
        GameObject body = engine.CreateObject("body", figure.Transform);
        MeshRenderer top = body.AddComponent<MeshRenderer>();
        top.Mesh = upper;
        top.IsDetail = detail;
        GameObject legs = engine.CreateObject("legs", body.Transform);
        MeshRenderer bottom = legs.AddComponent<MeshRenderer>();
        bottom.Mesh = Strides[0];
        bottom.IsDetail = detail;
        return (figure, bottom);
    }

    private static MeshBuilder Upper(Rgba clothes, Rgba hair, Rgba skin, Rgba? hat)
    {
        var builder = new MeshBuilder()
            // Hips in the trousers' colour, the coat over the chest, arms at the sides with the hands showing.
            .AddBox(new Vector3(0f, HipHeight + 0.04f, 0f), new Vector3(0.38f, 0.14f, 0.22f), colour: Trousers)
            .AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.44f, 0.58f, 0.26f), colour: clothes)
            .AddBox(new Vector3(-0.27f, 1.2f, 0f), new Vector3(0.1f, 0.54f, 0.13f), colour: clothes.Shade(0.9f))
            .AddBox(new Vector3(0.27f, 1.2f, 0f), new Vector3(0.1f, 0.54f, 0.13f), colour: clothes.Shade(0.9f))
            .AddBox(new Vector3(-0.27f, 0.88f, 0f), new Vector3(0.09f, 0.1f, 0.1f), colour: skin)
            .AddBox(new Vector3(0.27f, 0.88f, 0f), new Vector3(0.09f, 0.1f, 0.1f), colour: skin)
            .AddBox(new Vector3(0f, 1.53f, 0f), new Vector3(0.1f, 0.08f, 0.1f), colour: skin)
            .AddBox(new Vector3(0f, 1.63f, 0f), new Vector3(0.22f, 0.23f, 0.22f), colour: skin)
            .AddBox(new Vector3(0f, 1.75f, 0.02f), new Vector3(0.24f, 0.05f, 0.24f), colour: hair)
            .AddBox(new Vector3(0f, 1.66f, 0.1f), new Vector3(0.24f, 0.16f, 0.05f), colour: hair);
        if (hat is Rgba brim)
        {
            builder.AddBox(new Vector3(0f, 1.77f, 0f), new Vector3(0.36f, 0.03f, 0.36f), colour: brim)
                .AddBox(new Vector3(0f, 1.84f, 0f), new Vector3(0.24f, 0.12f, 0.24f), colour: brim);
        }
        return builder;
    }

    // Each leg swings from its hip joint: forward (towards -z) by the angle for the left, back for the right.
    private static Mesh Legs(float swing, string name)
    {
        var builder = new MeshBuilder();
        foreach ((float side, float angle) in (ReadOnlySpan<(float, float)>)[(-0.1f, swing), (0.1f, -swing)])
        {
            Matrix4x4 hip = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(side, HipHeight, 0f);
            builder.AddBox(new Vector3(0f, -0.42f, 0f), new Vector3(0.15f, 0.84f, 0.17f), colour: Trousers, transform: hip);
            builder.AddBox(new Vector3(0f, -0.82f, -0.05f), new Vector3(0.14f, 0.08f, 0.27f), colour: Shoes, transform: hip);
        }
        return builder.Build(name);
    }
}
