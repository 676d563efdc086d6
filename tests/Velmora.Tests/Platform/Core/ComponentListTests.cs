using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>
/// The engine's lists of components by type: each engine lists its own, a base type lists those of the types derived
/// from it, and a list asked for before any such component existed is the one that fills as they come and empties as
/// they go.
/// </summary>
public sealed class ComponentListTests
{
    [Fact]
    public void Each_engine_lists_only_its_own_components_whichever_asked_first()
    {
        var first = new TestEngine();
        var second = new TestEngine();
        // Asked for before there are any: the same list fills later.
        IReadOnlyList<Wheel> firstWheels = first.Engine.All<Wheel>();
        first.Build(e =>
        {
            e.CreateObject("front").AddComponent<Wheel>();
            e.CreateObject("rear").AddComponent<Wheel>();
        });
        second.Build(e =>
        {
            e.CreateObject("lamp").AddComponent<Lamp>();
            e.CreateObject("spare").AddComponent<SpareWheel>();
        });

        Assert.Same(firstWheels, first.Engine.All<Wheel>());
        Assert.Equal(["front", "rear"], firstWheels.Select(w => w.GameObject.Name));
        Assert.Equal(["spare"], second.Engine.All<Wheel>().Select(w => w.GameObject.Name));
        Assert.Empty(first.Engine.All<SpareWheel>());
        Assert.Empty(first.Engine.All<Lamp>());
        Assert.Equal(["lamp"], second.Engine.All<Lamp>().Select(l => l.GameObject.Name));

        first.Engine.Destroy(firstWheels[0].GameObject);
        first.Frames(1);
        Assert.Equal(["rear"], first.Engine.All<Wheel>().Select(w => w.GameObject.Name));
    }

    private class Wheel : Component
    {
    }

    private sealed class SpareWheel : Wheel
    {
    }

    private sealed class Lamp : Component
    {
    }
}
