using System.Numerics;
using CsCheck;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Game.Reliability;

/// <summary>What a careless player does next.</summary>
internal enum MonkeyMove
{
    /// <summary>Taps a key: down for one frame, then up.</summary>
    TapKey,

    /// <summary>Holds a key (mostly a driving one) for a while.</summary>
    HoldKey,

    /// <summary>Clicks anywhere on the canvas.</summary>
    Click,

    /// <summary>Moves the pointer without clicking (the tilt steering follows it).</summary>
    MovePointer,

    /// <summary>Clicks the middle of one of the buttons shown, so that the clicks find the interface often.</summary>
    ClickAButton,

    /// <summary>Does nothing for a while, so that loading sequences, countdowns and timers run out.</summary>
    Wait,
}

/// <summary>One move of the monkey, with the frames that run after it.</summary>
/// <param name="Pick">Which of the shown buttons a <see cref="MonkeyMove.ClickAButton"/> clicks (taken modulo their count).</param>
internal readonly record struct MonkeyAction(MonkeyMove Move, Key Key, Vector2 At, int Pick, int Frames)
{
    private static readonly Key[] DrivingKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space];

    private static readonly Gen<Vector2> AnyPlace =
        Gen.Select(Gen.Float[0f, Canvas.ReferenceWidth], Gen.Float[0f, Canvas.ReferenceHeight], static (x, y) => new Vector2(x, y));

    /// <summary>Every kind of move, weighted so that a run sees every screen and stays short enough for CI.</summary>
    public static readonly Gen<MonkeyAction> Any = Gen.Frequency(
        (30, Gen.Select(Gen.Enum<Key>(), Gen.Int[0, 4], static (key, frames) => new MonkeyAction(MonkeyMove.TapKey, key, default, 0, frames))),
        (10, Gen.Select(Gen.OneOf(DrivingKeys), Gen.Int[10, 60], static (key, frames) => new MonkeyAction(MonkeyMove.HoldKey, key, default, 0, frames))),
        (15, Gen.Select(AnyPlace, Gen.Int[1, 3], static (at, frames) => new MonkeyAction(MonkeyMove.Click, Key.None, at, 0, frames))),
        (10, Gen.Select(AnyPlace, Gen.Int[0, 2], static (at, frames) => new MonkeyAction(MonkeyMove.MovePointer, Key.None, at, 0, frames))),
        (32, Gen.Select(Gen.Int[0, 1000], Gen.Int[1, 10], static (pick, frames) => new MonkeyAction(MonkeyMove.ClickAButton, Key.None, default, pick, frames))),
        (3, Gen.Int[20, 120].Select(static frames => new MonkeyAction(MonkeyMove.Wait, Key.None, default, 0, frames))));

    public override string ToString() => Move switch
    {
        MonkeyMove.TapKey or MonkeyMove.HoldKey => $"{Move} {Key} +{Frames}",
        MonkeyMove.Click or MonkeyMove.MovePointer => $"{Move} ({At.X:F0}, {At.Y:F0}) +{Frames}",
        MonkeyMove.ClickAButton => $"{Move} #{Pick} +{Frames}",
        _ => $"{Move} {Frames}",
    };
}
