namespace Velmora.Platform.Ui;

/// <summary>The generated pictures an image can show; each is drawn in code in the image's colour.</summary>
public enum UiPicture
{
    /// <summary>A plain rectangle.</summary>
    Rectangle,
    /// <summary>A rectangle with rounded corners.</summary>
    Rounded,
    /// <summary>A filled circle (ellipse in a non-square rect).</summary>
    Circle,
    /// <summary>A ring: the outline of a circle.</summary>
    Ring,
    /// <summary>A triangle pointing left.</summary>
    ArrowLeft,
    /// <summary>A triangle pointing right.</summary>
    ArrowRight,
    /// <summary>A triangle pointing up.</summary>
    ArrowUp,
    /// <summary>A triangle pointing down.</summary>
    ArrowDown,
    /// <summary>Two vertical bars.</summary>
    Pause,
    /// <summary>A padlock.</summary>
    Lock,
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>A disc inside a ring, with a gap between them (a coin, a medal, a token).</summary>
    RingedDisc,
    /// <summary>A steering wheel: a ring with three spokes.</summary>
    SteeringWheel,
}
