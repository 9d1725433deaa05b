using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The crowd figure: a little runner about 1 unit tall, facing +z, feet on y = 0, baked into one mesh per frame
/// of a running cycle (legs and arms swing in opposition, the body bobs and leans forward). 60 triangles a frame.
/// With detail levels, each frame also gets a low-detail pose of the same cycle (without the arms) and a
/// cell of one impostor sheet baked from the frames, so a runner far away is the same figure, only simpler.
/// </summary>
public static class RunnerFigure
{
    public const float HEIGHT = 1.02f;
    public const int TRIANGLES_PER_FRAME = 60;
    public const int DEFAULT_FRAMES = 12;
    public const int LOW_DETAIL_TRIANGLES = 36;

    private const float LEG_SWING_DEGREES = 38f;
    private const float ARM_SWING_DEGREES = 34f;
    private const float LEAN_DEGREES = 9f;
    private const float FLIGHT = 0.025f;

    private const float LEG_LENGTH = 0.44f;
    private const float LEG_WIDTH = 0.13f;
    private const float HIP_X = 0.085f;
    private const float TORSO_HEIGHT = 0.36f;
    private const float SHOULDER_ABOVE_HIP = 0.32f;
    private const float SHOULDER_X = 0.215f;
    private const float ARM_LENGTH = 0.34f;
    private const float ARM_WIDTH = 0.095f;
    private const float HEAD_SIZE = 0.22f;

    /// <summary>
    /// One mesh per frame of the cycle, frame 0 with the legs passing under the body; with
    /// <paramref name="detailLevels"/>, each with its low-detail pose and impostor cell.
    /// </summary>
    public static Mesh[] BuildFrames(int frameCount = DEFAULT_FRAMES, string name = "Runner", bool detailLevels = false)
    {
        if (frameCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frameCount), $"A running cycle needs at least one frame, got {frameCount}.");
        }
        Mesh[] frames = new Mesh[frameCount];
        for (int i = 0; i < frameCount; i++)
        {
            float phase = MathF.Tau * i / frameCount;
            frames[i] = BuildPose(phase, $"{name}{i}");
        }
        if (detailLevels)
        {
            ImpostorSheet sheet = new(frames);
            for (int i = 0; i < frameCount; i++)
            {
                Mesh low = BuildLowDetailPose(MathF.Tau * i / frameCount, $"{name}Low{i}");
                frames[i].Lod = new MeshLod(low, sheet, i);
            }
        }
        return frames;
    }

    /// <summary>
    /// The figure at one point of the cycle for a few dozen pixels of screen: legs, torso and head swinging and
    /// bobbing as the full figure's do, the arms left out and the legs' feet open.
    /// </summary>
    public static Mesh BuildLowDetailPose(float phase, string name = "RunnerLow")
    {
        float swing = MathF.Sin(phase);
        float legAngle = Deg(LEG_SWING_DEGREES) * swing;
        float hipY = LEG_LENGTH * MathF.Cos(legAngle) + LEG_WIDTH * 0.5f * MathF.Abs(MathF.Sin(legAngle)) + FLIGHT * (1f - MathF.Abs(swing));
        Matrix4x4 lean = Matrix4x4.CreateRotationX(Deg(LEAN_DEGREES)) * Matrix4x4.CreateTranslation(0f, hipY, 0f);

        MeshBuilder b = new();
        b.Color = new Color(0.78f, 0.78f, 0.8f);
        Matrix4x4 left = Matrix4x4.CreateTranslation(0f, -LEG_LENGTH * 0.5f, 0f) * Matrix4x4.CreateRotationX(-legAngle) * Matrix4x4.CreateTranslation(-HIP_X, hipY, 0f);
        Matrix4x4 right = Matrix4x4.CreateTranslation(0f, -LEG_LENGTH * 0.5f, 0f) * Matrix4x4.CreateRotationX(legAngle) * Matrix4x4.CreateTranslation(HIP_X, hipY, 0f);
        b.AddBox(new Vector3(LEG_WIDTH, LEG_LENGTH, LEG_WIDTH), left, BoxFaces.SIDES);
        b.AddBox(new Vector3(LEG_WIDTH, LEG_LENGTH, LEG_WIDTH), right, BoxFaces.SIDES);

        // Torso and head as the full figure has them, so the outline reads the same; only the arms are left out.
        b.Color = new Color(1f, 1f, 1f);
        Matrix4x4 torso = Matrix4x4.CreateTranslation(0f, TORSO_HEIGHT * 0.5f - 0.02f, 0f) * lean;
        b.AddTaperedBox(new Vector3(0.3f, 0f, 0.2f), new Vector2(1.3f, 1.05f), TORSO_HEIGHT, torso, BoxFaces.SIDES | BoxFaces.TOP);
        Matrix4x4 head = Matrix4x4.CreateTranslation(0f, TORSO_HEIGHT + HEAD_SIZE * 0.5f - 0.01f, 0.01f) * lean;
        b.AddBox(new Vector3(HEAD_SIZE, HEAD_SIZE, HEAD_SIZE), head, BoxFaces.SIDES | BoxFaces.TOP);
        return b.Build(name);
    }

    /// <summary>The figure at one point of the cycle; <paramref name="phase"/> in radians, 0 = legs passing, pi/2 = left leg forward.</summary>
    public static Mesh BuildPose(float phase, string name = "Runner")
    {
        float swing = MathF.Sin(phase);
        float legAngle = Deg(LEG_SWING_DEGREES) * swing;
        float armAngle = Deg(ARM_SWING_DEGREES) * swing;
        // The body sinks as the legs spread so the feet stay on the ground, and lifts a little as they pass.
        float hipY = LEG_LENGTH * MathF.Cos(legAngle) + LEG_WIDTH * 0.5f * MathF.Abs(MathF.Sin(legAngle)) + FLIGHT * (1f - MathF.Abs(swing));
        Matrix4x4 lean = Matrix4x4.CreateRotationX(Deg(LEAN_DEGREES)) * Matrix4x4.CreateTranslation(0f, hipY, 0f);

        MeshBuilder b = new();

        // Legs hang from the hips; a negative angle about x swings the foot forward (+z).
        b.Color = new Color(0.78f, 0.78f, 0.8f);
        AddLimb(b, new Vector3(-HIP_X, hipY, 0f), LEG_WIDTH, LEG_LENGTH, -legAngle, Matrix4x4.Identity);
        AddLimb(b, new Vector3(HIP_X, hipY, 0f), LEG_WIDTH, LEG_LENGTH, legAngle, Matrix4x4.Identity);

        // Torso, wider at the shoulders, leaning into the run; its bottom sits on the legs and is never seen.
        b.Color = new Color(1f, 1f, 1f);
        Matrix4x4 torso = Matrix4x4.CreateTranslation(0f, TORSO_HEIGHT * 0.5f - 0.02f, 0f) * lean;
        b.AddTaperedBox(new Vector3(0.3f, 0f, 0.2f), new Vector2(1.3f, 1.05f), TORSO_HEIGHT, torso, BoxFaces.SIDES | BoxFaces.TOP);

        // Arms swing against the legs, from the shoulders of the leaning torso.
        b.Color = new Color(0.92f, 0.92f, 0.94f);
        AddLimb(b, new Vector3(-SHOULDER_X, SHOULDER_ABOVE_HIP, 0f), ARM_WIDTH, ARM_LENGTH, armAngle, lean);
        AddLimb(b, new Vector3(SHOULDER_X, SHOULDER_ABOVE_HIP, 0f), ARM_WIDTH, ARM_LENGTH, -armAngle, lean);

        // Head, a touch lighter so the figure reads from above.
        b.Color = new Color(1f, 1f, 1f);
        Matrix4x4 head = Matrix4x4.CreateTranslation(0f, TORSO_HEIGHT + HEAD_SIZE * 0.5f - 0.01f, 0.01f) * lean;
        b.AddBox(new Vector3(HEAD_SIZE, HEAD_SIZE, HEAD_SIZE), head, BoxFaces.SIDES | BoxFaces.TOP);

        return b.Build(name);
    }

    private static void AddLimb(MeshBuilder b, Vector3 pivot, float width, float length, float angle, Matrix4x4 parent)
    {
        Matrix4x4 m = Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f)
            * Matrix4x4.CreateRotationX(angle)
            * Matrix4x4.CreateTranslation(pivot)
            * parent;
        // The top end is inside the body; the far end (foot, hand) is capped.
        b.AddBox(new Vector3(width, length, width), m, BoxFaces.SIDES | BoxFaces.BOTTOM);
    }

    private static float Deg(float degrees) => degrees * (MathF.PI / 180f);
}
