namespace Velmora.Platform.Vehicles;

/// <summary>The on-screen way of steering that <see cref="VehicleSettings"/> selects.</summary>
public enum SteeringMode
{
    /// <summary>The default controls: left and right arrow buttons beside the pedals.</summary>
    Buttons,

    /// <summary>An on-screen steering wheel dragged with the pointer.</summary>
    SteeringWheel,

    /// <summary>Tilting the device: the mouse's horizontal position across the window on a desktop.</summary>
    Tilt,
}
