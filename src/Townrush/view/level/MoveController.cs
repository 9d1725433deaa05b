using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>
/// A moving level piece: slides back and forth along the world axes within authored half-ranges and swings or
/// spins about the vertical axis, driven through its kinematic body on every fixed step. Limits are computed once,
/// when the component first wakes, so a pooled level keeps the limits of its first use.
/// </summary>
public sealed class MoveController : LevelElementController
{
    private const float AXIS_EPSILON = 0.01f;
    private const float MOVE_EPSILON = 0.001f;

    public float xOffSet;
    public float xSpeed;
    public float yOffSet;
    public float ySpeed;
    public float zOffSet;
    public float zSpeed;

    /// <summary>Yaw limits, degrees, signed range -180 to 180.</summary>
    public float yOffsetMin;
    public float yOffsetMax;

    /// <summary>Angular velocity as Euler angles per second, degrees.</summary>
    public Vector3 rotateSpeed;

    public float xThresholdRight;
    public float xThresholdLeft;
    public float yThresholdUp;
    public float yThresholdDown;
    public float zThresholdUp;
    public float zThresholdDown;
    public Vector3 initialPos;
    public Vector3 initialScale;
    public Vector3 initialAngle;
    public float initialXSpeed;
    public float initialYSpeed;
    public float initialZSpeed;
    public Vector3 initialRotateSpeed;
    public Rigidbody? rigid;

    protected override void Awake() => Initialise();

    public override void Init()
    {
        base.Init();
        Initialise();
        initialXSpeed = xSpeed;
        initialYSpeed = ySpeed;
        initialZSpeed = zSpeed;
        initialRotateSpeed = rotateSpeed;
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One fixed step of <paramref name="dt"/> seconds: turn, then move and bounce at the limits.</summary>
    public void Step(float dt)
    {
        if (rigid == null)
        {
            return;
        }
        if (rotateSpeed.Length() > AXIS_EPSILON)
        {
            float yaw = Transform.EulerAngles.Y;
            if (yaw > 180f)
            {
                yaw -= 360f;
            }
            if (yaw > yOffsetMax && yaw < 180.01f)
            {
                rotateSpeed = new Vector3(0f, -MathF.Abs(rotateSpeed.Y), 0f);
            }
            else if (yaw > -180.01f && yaw < yOffsetMin)
            {
                rotateSpeed = new Vector3(0f, MathF.Abs(rotateSpeed.Y), 0f);
            }
            rigid.MoveRotation(rigid.Rotation * EulerMath.FromEuler(rotateSpeed * dt));
        }

        Vector3 displacement = Vector3.Zero;
        if (MathF.Abs(xOffSet) > AXIS_EPSILON)
        {
            displacement += new Vector3(xSpeed, 0f, 0f) * dt;
        }
        if (MathF.Abs(yOffSet) > AXIS_EPSILON)
        {
            displacement += new Vector3(0f, ySpeed, 0f) * dt;
        }
        if (MathF.Abs(zOffSet) > AXIS_EPSILON)
        {
            displacement += new Vector3(0f, 0f, zSpeed) * dt;
        }
        if (displacement.Length() <= MOVE_EPSILON)
        {
            return;
        }
        rigid.MovePosition(rigid.Position + displacement);

        // Each bounce picks the sign that points back inside, so a piece pushed outside returns without
        // oscillating at the limit.
        Vector3 p = rigid.Transform.Position;
        if (p.X > xThresholdRight)
        {
            xSpeed = -MathF.Abs(xSpeed);
        }
        if (p.X < xThresholdLeft)
        {
            xSpeed = MathF.Abs(xSpeed);
        }
        if (p.Y > yThresholdUp)
        {
            ySpeed = -MathF.Abs(ySpeed);
        }
        if (p.Y < yThresholdDown)
        {
            ySpeed = MathF.Abs(ySpeed);
        }
        if (p.Z > zThresholdUp)
        {
            zSpeed = -MathF.Abs(zSpeed);
        }
        if (p.Z < zThresholdDown)
        {
            zSpeed = MathF.Abs(zSpeed);
        }
    }

    public override void OnReset()
    {
        base.OnReset();
        Transform.Position = initialPos;
        Transform.LocalScale = initialScale;
        Transform.EulerAngles = initialAngle;
        xSpeed = initialXSpeed;
        ySpeed = initialYSpeed;
        zSpeed = initialZSpeed;
        rotateSpeed = initialRotateSpeed;
        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
    }

    private void Initialise()
    {
        rigid = GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true);
        initialPos = Transform.Position;
        initialAngle = Transform.EulerAngles;
        initialScale = Transform.LocalScale;
        xThresholdRight = initialPos.X + xOffSet;
        xThresholdLeft = initialPos.X - xOffSet;
        yThresholdUp = initialPos.Y + yOffSet;
        yThresholdDown = initialPos.Y - yOffSet;
        zThresholdUp = initialPos.Z + zOffSet;
        zThresholdDown = initialPos.Z - zOffSet;
    }
}
