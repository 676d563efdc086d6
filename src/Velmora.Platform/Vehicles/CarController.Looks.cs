using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

public sealed partial class CarController
{
    private readonly List<GameObject> _brakeLightObjects = new();
    private readonly List<GameObject> _reverseLightObjects = new();
    private readonly List<LightSlot> _brakeLightSlots = new();
    private readonly List<LightSlot> _reverseLightSlots = new();
    private bool _lightsShown;
    private bool _brakeLit;
    private bool _reverseLit;

    /// <summary>An object that is active while the brake lights are lit.</summary>
    public void AddBrakeLight(GameObject lamp) => _brakeLightObjects.Add(lamp);

    /// <summary>A material slot that shows the lit material while the brake lights are lit.</summary>
    public void AddBrakeLight(LightSlot lamp) => _brakeLightSlots.Add(lamp);

    /// <summary>An object that is active while reverse is selected.</summary>
    public void AddReverseLight(GameObject lamp) => _reverseLightObjects.Add(lamp);

    /// <summary>A material slot that shows the lit material while reverse is selected.</summary>
    public void AddReverseLight(LightSlot lamp) => _reverseLightSlots.Add(lamp);

    private void UpdateLights()
    {
        bool brake = _lastCommand.IsBraking;
        bool reverse = IsReversing && !IsHeld;
        if (_lightsShown && brake == _brakeLit && reverse == _reverseLit)
            return;
        // Only a change touches the lamps: writing a renderer's materials copies its array.
        if (!_lightsShown || brake != _brakeLit)
            Light(_brakeLightObjects, _brakeLightSlots, brake);
        if (!_lightsShown || reverse != _reverseLit)
            Light(_reverseLightObjects, _reverseLightSlots, reverse);
        _brakeLit = brake;
        _reverseLit = reverse;
        _lightsShown = true;
    }

    private static void Light(List<GameObject> lamps, List<LightSlot> slots, bool lit)
    {
        for (int i = 0; i < lamps.Count; i++)
            lamps[i].SetActive(lit);
        for (int i = 0; i < slots.Count; i++)
        {
            LightSlot slot = slots[i];
            slot.Renderer.SetMaterial(slot.Slot, lit ? slot.On : slot.Off);
        }
    }

    private void PlaceWheelVisuals()
    {
        float travel = _tuning.SuspensionTravelMetres;
        for (int i = 0; i < _wheels.Length; i++)
        {
            Transform? visual = _wheelVisuals[i];
            if (visual is null)
                continue;
            ref WheelState wheel = ref _wheels[i];
            float springLength = travel - Math.Min(wheel.CompressionMetres, travel);
            visual.LocalPosition = wheel.MountInCar - Axes.Up * springLength;
            // Steer about the car's up axis (right is a turn towards -Y rotation), then roll about the axle: rolling
            // forwards carries the top of the tyre towards -Z, a negative turn about +X.
            Quaternion steer = Quaternion.CreateFromAxisAngle(Axes.Up, -wheel.SteerDegrees * (MathF.PI / 180f));
            Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -wheel.SpinRadians);
            visual.LocalRotation = steer * roll;
        }
    }
}
