using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The player's car: every frame turns the pedals (or the keyboard) into motor and brake torque on
/// the four wheels, picks an automatic gear from the wheel speed, and steers the front wheels by
/// tilt, the on-screen wheel or the keyboard. Loads the display scene when the car is created.
/// </summary>
public partial class CarControlScript : Behaviour
{
    const float FirstGearRatio = 5.0f;
    const float BrakeFactor = 10060f;
    const float TiltSteerFactor = 100f;
    const float TiltSteerLimit = 35f;
    const float KeyboardSteerAngle = 30f;

    public bool EnableTouch = false;
    public WheelCollider? FrontLeftWheel;
    public WheelCollider? FrontRightWheel;
    public WheelCollider? RearLeftWheel;
    public WheelCollider? RearRightWheel;
    public float[] vehilcleGearsRatio = [FirstGearRatio];
    public int VehilcleCurrentGear = 0;
    public float VehicleTorque = 100f;
    public float TopRPM = 500f;
    public float MinmumRPM = 100f;
    float CurrentRPM = 0f;
    public int InputControl = 0;
    public float MassValueMobile = -0.75f;
    public float MassValueEditor = -1f;
    int Movevehicle = 0;
    public float maxTorque = 1000f;
    public float torqueIncrement = 250f;
    float dynamicTorque = 50f;

    // What the tests look at.
    internal float DriveSpeed => CurrentRPM;
    internal int DriveDirection => Movevehicle;
    internal float DynamicTorque => dynamicTorque;

    protected override void OnCreated()
    {
        OnForwardClick = false;
        OnBreakClick = false;
        OnBackwardClick = false;

        Runtime.Scenes.LoadAdditive("Hud");

        float massHeight;
        if (EnableTouch)
        {
            Runtime.Input.MultiTouchEnabled = true;
            massHeight = MassValueMobile;
        }
        else massHeight = MassValueEditor;

        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            var com = body.CenterOfMass;
            body.CenterOfMass = new System.Numerics.Vector3(com.X, massHeight, com.Z);
        }
        else Log.Error($"{Name}: the car has no rigid body");

        InputControl = Runtime.Service<IKeyValueStore>().GetInt(Keys.Controls, 0);

        // The on-screen wheel sits in the display, which is built right after the level: when it is
        // not there yet, it is hidden at the car's start, still before the first frame.
        hideWheelAtStart = InputControl == 0 && !HideWheel(warn: false);

        if (!CheckSetup()) return;
        vehilcleGearsRatio[0] = FirstGearRatio;
    }

    bool hideWheelAtStart;

    bool HideWheel(bool warn)
    {
        var wheel = Runtime.Find("Steering");
        if (wheel != null) wheel.SetActive(false);
        else if (warn) Log.Warning($"{Name}: no object named \"Steering\" to hide");
        return wheel != null;
    }

    // A copied car gets a gearbox of its own (the first ratio is written at set-up).
    protected override void OnCopied(Component original) => vehilcleGearsRatio = (float[])vehilcleGearsRatio.Clone();

    /// <summary>A car without its four wheels or with an unusable gearbox cannot drive: say so once and stand still.</summary>
    bool CheckSetup()
    {
        string? fault = null;
        if (FrontLeftWheel == null || FrontRightWheel == null || RearLeftWheel == null || RearRightWheel == null)
            fault = "a wheel is not set";
        else if (vehilcleGearsRatio == null || vehilcleGearsRatio.Length == 0)
            fault = "there are no gear ratios";
        else if ((uint)VehilcleCurrentGear >= (uint)vehilcleGearsRatio.Length)
            fault = $"gear {VehilcleCurrentGear} is not in the gearbox";
        else
        {
            for (int i = 1; i < vehilcleGearsRatio.Length; i++)
                if (!(vehilcleGearsRatio[i] != 0f) || !float.IsFinite(vehilcleGearsRatio[i]))
                {
                    fault = $"gear ratio {i} is {vehilcleGearsRatio[i]}";
                    break;
                }
        }
        if (fault == null) return true;
        Log.Error($"{Name}: the car cannot drive: {fault}");
        Enabled = false;
        return false;
    }

    protected override void OnStarted()
    {
        if (hideWheelAtStart) HideWheel(warn: true);
        hideWheelAtStart = false;
    }

    protected override void OnFrame() => Drive();

    /// <summary>
    /// Turns the pedals and steering as they stand into wheel torque and steer angles. The frame
    /// step runs it; a driver that decides in the physics steps (the autopilot) runs it there too,
    /// so what it decides acts in the same step at any frame rate.
    /// </summary>
    internal void Drive()
    {
        // Pedals: the first flag held, in this order, decides.
        if (OnForwardClick)
        {
            Movevehicle = 1;
            SetBrakes(0f);
        }
        else if (OnBreakClick)
        {
            Movevehicle = 0;
            SetBrakes(VehicleTorque * BrakeFactor);
            ResetDynamicTorque();
        }
        else if (OnBackwardClick)
        {
            Movevehicle = -1;
            SetBrakes(0f);
            ResetDynamicTorque();
        }
        else
        {
            // No pedal: the brakes stay as the last pedal left them.
            Movevehicle = 0;
            ResetDynamicTorque();
        }

        CurrentRPM = (FrontLeftWheel!.Rpm + FrontRightWheel!.Rpm + RearRightWheel!.Rpm + RearLeftWheel!.Rpm) * 0.25f
            * vehilcleGearsRatio[VehilcleCurrentGear];

        ShiftGearUpDown();
        ApplyWheelTorque();
        HandleSteering();
    }

    /// <summary>The brake works on three wheels: the front right one never brakes.</summary>
    void SetBrakes(float torque)
    {
        FrontLeftWheel!.BrakeTorque = torque;
        RearLeftWheel!.BrakeTorque = torque;
        RearRightWheel!.BrakeTorque = torque;
    }

    /// <summary>Up when the mean wheel speed reaches the top, down when it falls to the minimum; candidates judged by the front left wheel.</summary>
    public void ShiftGearUpDown()
    {
        var ratios = vehilcleGearsRatio;
        if (CurrentRPM >= TopRPM)
        {
            for (int i = 0; i < ratios.Length; i++)
            {
                if (FrontLeftWheel!.Rpm * ratios[i] < TopRPM)
                {
                    VehilcleCurrentGear = i;
                    break;
                }
            }
        }
        if (CurrentRPM <= MinmumRPM)
        {
            for (int i = ratios.Length - 1; i >= 0; i--)
            {
                if (FrontLeftWheel!.Rpm * ratios[i] > MinmumRPM)
                {
                    VehilcleCurrentGear = i;
                    break;
                }
            }
        }
    }

    /// <summary>All four wheels drive.</summary>
    public void ApplyWheelTorque()
    {
        float ratio = vehilcleGearsRatio[VehilcleCurrentGear];
        if (EnableTouch)
        {
            float torque = dynamicTorque * 1.5f / ratio * Movevehicle;
            FrontLeftWheel!.MotorTorque = torque;
            FrontRightWheel!.MotorTorque = torque;
            RearRightWheel!.MotorTorque = torque;
            RearLeftWheel!.MotorTorque = torque;
            return;
        }
        var input = Runtime.Input;
        FrontLeftWheel!.MotorTorque = dynamicTorque * input.GetAxis("Vertical") * VehicleTorque / ratio;
        FrontRightWheel!.MotorTorque = dynamicTorque * input.GetAxis("Vertical") * VehicleTorque / ratio;
        RearRightWheel!.MotorTorque = dynamicTorque * input.GetAxis("Vertical") * VehicleTorque / ratio;
        RearLeftWheel!.MotorTorque = dynamicTorque * input.GetAxis("Vertical") * VehicleTorque / ratio;
    }

    /// <summary>Front wheels: tilt, the on-screen wheel, or the keyboard.</summary>
    public void HandleSteering()
    {
        var input = Runtime.Input;
        if (!EnableTouch)
        {
            FrontLeftWheel!.SteerAngle = input.GetAxis("Horizontal") * KeyboardSteerAngle;
            FrontRightWheel!.SteerAngle = input.GetAxis("Horizontal") * KeyboardSteerAngle;
            return;
        }
        if (InputControl == 0)
        {
            FrontLeftWheel!.SteerAngle = input.Acceleration.X * TiltSteerFactor;
            FrontRightWheel!.SteerAngle = input.Acceleration.X * TiltSteerFactor;
            FrontLeftWheel.SteerAngle = Math.Clamp(FrontLeftWheel.SteerAngle, -TiltSteerLimit, TiltSteerLimit);
            FrontRightWheel.SteerAngle = Math.Clamp(FrontRightWheel.SteerAngle, -TiltSteerLimit, TiltSteerLimit);
        }
        else if (InputControl == 1)
        {
            FrontLeftWheel!.SteerAngle = Steering.angle;
            FrontRightWheel!.SteerAngle = Steering.angle;
        }
    }

    /// <summary>Lets the drive torque fall toward the base torque, never below it.</summary>
    public void ResetDynamicTorque()
    {
        float d = dynamicTorque - torqueIncrement * Time.DeltaTime;
        dynamicTorque = d > VehicleTorque ? d : VehicleTorque;
    }

    /// <summary>Raises the drive torque toward its bound. Not run by the frame step: the forward pedal holds the torque as it is.</summary>
    public void IncreaseDynamicTorque()
    {
        dynamicTorque = Math.Clamp(dynamicTorque + torqueIncrement * Time.DeltaTime, VehicleTorque, maxTorque);
    }
}
