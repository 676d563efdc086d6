/*
 * Checks the car's visible parts against its physical state, using a CarRig whose car has settled
 * for a second on flat ground and faces -Z. Drive holds one input for a time and returns the rig,
 * so chained calls continue from the speed and gear that the previous one left. The tests then
 * read the wheel visuals' positions and local rotations, the lamps' active flags, or the materials
 * in a renderer's slots.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

/// <summary>What the player sees of the car's state: wheels that roll, steer and ride the suspension, and its lamps.</summary>
public sealed class CarLooksTests
{
    /// <summary>
    /// Throws when a wheel has no visual, so the failure names the wheel instead of ending in a
    /// null reference.
    /// </summary>
    private static Transform Wheel(CarController car, WheelPosition position) =>
        car.WheelVisual(position) ?? throw new InvalidOperationException($"No visual for {position}.");

    [Fact]
    public void Wheels_stand_on_the_ground_at_rest()
    {
        var rig = new CarRig();
        // The cast relies on the positions being numbered from 0 to Count - 1. A wheel resting on
        // ground at height 0 has its centre one radius up, give or take 2 cm.
        for (int i = 0; i < WheelPositions.Count; i++)
            Assert.Equal(rig.Car.Tuning.WheelRadiusMetres, Wheel(rig.Car, (WheelPosition)i).Position.Y, 0.02f);
    }

    [Fact]
    public void Driving_forwards_rolls_the_top_of_each_tyre_forwards()
    {
        var rig = new CarRig().Drive(new CarInput(0.4f, 0f, 0f, false), 0.35);
        // The car faces -Z, so distance driven forwards is negative Z. Rolling one wheel radius
        // turns the wheel by one radian, about 57 degrees, which is why the radius is the upper
        // limit below.
        float travelled = -rig.Car.Transform.Position.Z;
        Assert.InRange(travelled, 0.05f, rig.Car.Tuning.WheelRadiusMetres);  // less than a quarter turn, so no wrap
        for (int i = 0; i < WheelPositions.Count; i++)
        {
            // Follows the point that was at the top of the tyre at zero rotation; rolling forwards
            // carries it towards -Z.
            Vector3 top = Vector3.Transform(Axes.Up, Wheel(rig.Car, (WheelPosition)i).LocalRotation);
            Assert.True(top.Z < -0.1f, $"{(WheelPosition)i}: the top of the tyre went to {top}.");
        }
    }

    [Fact]
    public void Steering_right_turns_the_front_wheels_right_the_inner_one_more_and_not_the_rear()
    {
        var rig = new CarRig().Drive(new CarInput(0f, 0f, 1f, false), 0.5);
        // Turns the forward direction by the wheel's local rotation, so a positive X means that
        // the wheel points right.
        Vector3 frontLeft = Vector3.Transform(-Vector3.UnitZ, Wheel(rig.Car, WheelPosition.FrontLeft).LocalRotation);
        Vector3 frontRight = Vector3.Transform(-Vector3.UnitZ, Wheel(rig.Car, WheelPosition.FrontRight).LocalRotation);
        Vector3 rearLeft = Vector3.Transform(-Vector3.UnitZ, Wheel(rig.Car, WheelPosition.RearLeft).LocalRotation);
        // In a right turn the front right wheel is the inner one and runs on the tighter circle,
        // so it has to point further right than the left.
        Assert.True(frontLeft.X > 0.3f && frontRight.X > frontLeft.X, $"front wheels point {frontLeft} and {frontRight}");
        Assert.Equal(0f, rearLeft.X, 3);
        Assert.Equal(rig.Car.Tuning.MaxSteerDegrees, rig.Car.SteerAngleDegrees, 1);
    }

    [Fact]
    public void Brake_lamps_light_while_braking_and_reversing_lamps_while_in_reverse()
    {
        var rig = new CarRig();
        // Both lamps are looked up while they are switched off, so Find has to return inactive
        // objects too.
        GameObject brakeLamp = rig.Car.GameObject.Engine.Find("brake lamp")!;
        GameObject reverseLamp = rig.Car.GameObject.Engine.Find("reversing lamp")!;
        Assert.False(brakeLamp.ActiveSelf);
        Assert.False(reverseLamp.ActiveSelf);

        // Two seconds of throttle give enough speed that the car is still rolling forwards after
        // 0.2 seconds on the pedal, so the pedal brakes and does not select reverse.
        rig.Drive(new CarInput(1f, 0f, 0f, false), 2.0).Drive(new CarInput(0f, 1f, 0f, false), 0.2);
        Assert.True(brakeLamp.ActiveSelf);
        Assert.False(reverseLamp.ActiveSelf);

        // Held on at a standstill the brake pedal selects reverse and drives backwards, the brake lamps going out.
        rig.Drive(new CarInput(0f, 1f, 0f, false), 5.0);
        Assert.True(rig.Car.IsReversing);
        Assert.True(rig.Car.ForwardSpeed < -1f);
        Assert.True(reverseLamp.ActiveSelf);
        Assert.False(brakeLamp.ActiveSelf);

        rig.Drive(CarInput.None, 0.1);
        // With the pedals released the car is still in reverse gear, and the lamp follows the
        // gear, not the pedal.
        Assert.True(reverseLamp.ActiveSelf);
    }

    [Fact]
    public void A_lamp_in_a_material_slot_switches_that_slot_only()
    {
        var rig = new CarRig();
        var paint = new Material(new Rgba(200, 200, 200), name: "paint");
        var dark = new Material(new Rgba(90, 10, 10), name: "lamp dark");
        var lit = new Material(new Rgba(255, 40, 30), emissive: true, name: "lamp lit");
        MeshRenderer body = rig.Car.GameObject.AddComponent<MeshRenderer>();
        // The same paint sits on both sides of the lamp, in slots 0 and 2, so a switch that hit
        // the wrong slot would show up in the comparisons below.
        body.Materials = [paint, dark, paint];
        rig.Car.AddBrakeLight(new LightSlot(body, 1, lit, dark));

        rig.Drive(new CarInput(1f, 0f, 0f, false), 1.0).Drive(new CarInput(0f, 1f, 0f, false), 0.2);
        Assert.Equal([paint, lit, paint], body.Materials);

        // Releasing the pedal has to put the dark material back, again without touching the
        // neighbouring slots.
        rig.Drive(CarInput.None, 0.2);
        Assert.Equal([paint, dark, paint], body.Materials);
    }
}
