using System;
using System.Numerics;
using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>Bakes impostor sheets in the open window: each mesh drawn with the mesh shader into its cell, from the camera's pitch.</summary>
internal static class ImpostorBaker
{
    private const int RL_CULL_FACE_FRONT = 0;
    private const int RL_CULL_FACE_BACK = 1;

    // Half brightness, doubled again by the impostor shader, so lit colours above 1 survive the texture.
    private static readonly Vector4 BAKE_TINT = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The camera's pitch in radians (positive looking down), the yaw left out.</summary>
    public static float PitchOf(Vector3 cameraForward)
    {
        float horizontal = MathF.Sqrt(cameraForward.X * cameraForward.X + cameraForward.Z * cameraForward.Z);
        return MathF.Atan2(-cameraForward.Y, horizontal);
    }

    /// <summary>True when the sheet has no pictures in this window yet or they were taken from another pitch.</summary>
    public static bool NeedsBake(ImpostorSheet sheet, float pitch)
    {
        return sheet.generation != GpuResources.Generation || MathF.Abs(sheet.bakedPitch - pitch) > ImpostorSheet.REBAKE_PITCH;
    }

    /// <summary>Draws every cell; call between the window's frame start and the 3D pass.</summary>
    public static unsafe void Bake(ImpostorSheet sheet, InstancingShader shader, float pitch, Vector3 sunDirection, Color sunColor, Color ambient)
    {
        if (sheet.generation != GpuResources.Generation)
        {
            sheet.target = Raylib.LoadRenderTexture(sheet.TextureWidth, sheet.TextureHeight);
            if (sheet.target.Id == 0)
            {
                throw new InvalidOperationException($"Could not make a {sheet.TextureWidth} x {sheet.TextureHeight} impostor texture; see raylib's log above.");
            }
            sheet.generation = GpuResources.Generation;
            GpuResources.Track(sheet);
        }
        // A camera with the view's pitch and no yaw; the rows turn the figure instead.
        Vector3 forward = new(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        Vector3 up = new(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        float r = sheet.Radius;
        Matrix4x4 projection = Matrix4x4.CreateOrthographic(2f * sheet.HalfWidth, 2f * r, 0.01f, 8f * r + 2f);
        // Mirrored in x as the view is: the world is left-handed.
        projection.M11 = -projection.M11;

        Raylib.BeginTextureMode(sheet.target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Interop.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
        shader.SetLight(Vector3.Normalize(sunDirection), sunColor, ambient);
        shader.Apply(lit: true, useVertexColors: true);
        int cellWidth = sheet.CellWidth;
        int cellHeight = sheet.CellPixels;
        for (int h = 0; h < sheet.Headings; h++)
        {
            Matrix4x4 turn = Matrix4x4.CreateRotationY(sheet.HeadingYaw(h));
            Vector3 centre = Vector3.Transform(sheet.Centre, turn);
            Matrix4x4 view = Matrix4x4.CreateLookAt(centre - forward * (4f * r + 1f), centre, up);
            Rlgl.SetMatrixModelView(Interop.ToRaylib(view));
            Interop.ToRaylibInstance(turn, BAKE_TINT, out Matrix4x4 instance);
            for (int f = 0; f < sheet.FrameCount; f++)
            {
                Rlgl.Viewport(f * cellWidth, h * cellHeight, cellWidth, cellHeight);
                ref Raylib_cs.Mesh handle = ref GpuResources.Acquire(sheet.Frame(f));
                Raylib.DrawMeshInstanced(handle, shader.RaylibMaterial, &instance, 1);
            }
        }
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(sheet.target.Texture, TextureFilter.Bilinear);
        sheet.bakedPitch = pitch;
    }
}
