using System;
using System.Globalization;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>
/// A unit's run, baked: one renderer per frame of its source, all children of this object and all cloned from
/// <see cref="baseRenderer"/>, with exactly one of them shown. A step hides the shown frame and shows the next,
/// so a crowd costs one flip per unit per step and the frames of every unit batch by mesh. The frames are built
/// once and stay with the pooled unit for its whole life.
/// </summary>
public sealed class BakedAnimation : Component
{
    // Frame objects are named once for all units rather than per clone.
    private static string[] frameNames = Array.Empty<string>();

    /// <summary>Playback speed factor; a negative value counts as 0 from the next frame on.</summary>
    public float speed = 1f;

    /// <summary>Seconds of scaled playback time per animation frame.</summary>
    public float interval = 0.016f;

    public string animationId = string.Empty;

    /// <summary>The template renderer (mesh and material) cloned for every frame; its own object is switched off once the frames exist.</summary>
    public MeshRenderer? baseRenderer;

    private BakedAnimationSource? _controller;
    private int _currentFrame;
    private float _ctInterval;
    private MeshRenderer[] _frames = Array.Empty<MeshRenderer>();

    /// <summary>The frame renderers have been built.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Index of the frame shown.</summary>
    public int CurrentFrame => _currentFrame;

    public int FrameCount => _frames.Length;

    /// <summary>The renderer of frame <paramref name="index"/>.</summary>
    public MeshRenderer GetFrameRenderer(int index) => _frames[index];

    protected override void Start()
    {
        if (!Initialized)
        {
            Initialize();
        }
    }

    /// <summary>Builds one hidden renderer per frame of the source and shows frame 0; without a source the component switches itself off.</summary>
    public void Initialize()
    {
        BakedAnimationManager? manager = BakedAnimationManager.Instance;
        _controller = manager != null ? manager.GetController(this) : null;
        if (manager == null)
        {
            Dbg.LogError("Baked source doesn't exist: " + animationId + " (no baked animation manager)");
        }
        if (_controller == null || _controller.TotalFrames == 0 || baseRenderer == null)
        {
            if (_controller != null)
            {
                Dbg.LogError("Baked animation " + animationId + " has " + (baseRenderer == null ? "no base renderer" : "no frames"));
            }
            Enabled = false;
            return;
        }
        int count = _controller.TotalFrames;
        _frames = new MeshRenderer[count];
        string[] names = FrameNames(count);
        Transform from = baseRenderer.Transform;
        // The frames take turns showing one figure, so they keep one detail level between them.
        DetailChoice detail = new();
        for (int i = 0; i < count; i++)
        {
            GameObject frame = new(names[i]);
            frame.Layer = GameObject.Layer;
            frame.Transform.SetParent(Transform, worldPositionStays: false);
            frame.Transform.LocalPosition = from.LocalPosition;
            frame.Transform.LocalRotation = from.LocalRotation;
            frame.Transform.LocalScale = from.LocalScale;
            MeshRenderer clone = frame.AddComponent<MeshRenderer>();
            clone.Mesh = _controller.GetFrame(i);
            clone.Material = baseRenderer.Material;
            clone.Tint = baseRenderer.Tint;
            clone.Visible = false;
            clone.SharedDetail = detail;
            _frames[i] = clone;
        }
        _currentFrame = 0;
        _ctInterval = 0f;
        _frames[0].Visible = true;
        baseRenderer.GameObject.SetActive(false);
        Initialized = true;
    }

    /// <summary>Gives every frame renderer <paramref name="material"/>, building the frames first when they do not exist yet.</summary>
    public void UpdateVisual(Material material)
    {
        if (!Initialized)
        {
            Initialize();
        }
        if (baseRenderer != null)
        {
            baseRenderer.Material = material;
        }
        for (int i = 0; i < _frames.Length; i++)
        {
            _frames[i].Material = material;
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>
    /// Advances by <paramref name="frameTime"/> seconds at <see cref="speed"/>: at most one frame per call, and the
    /// time beyond <see cref="interval"/> is dropped.
    /// </summary>
    public void Step(float frameTime)
    {
        if (!Initialized)
        {
            return;
        }
        if (speed < 0f)
        {
            speed = 0f;
        }
        if (speed == 0f)
        {
            // Standing still, whatever the interval.
            return;
        }
        _ctInterval += frameTime * speed;
        if (_ctInterval < interval)
        {
            return;
        }
        _frames[_currentFrame].Visible = false;
        _currentFrame++;
        if (_currentFrame >= _frames.Length)
        {
            _currentFrame = 0;
        }
        _frames[_currentFrame].Visible = true;
        _ctInterval = 0f;
    }

    private static string[] FrameNames(int count)
    {
        if (frameNames.Length < count)
        {
            string[] names = new string[count];
            for (int i = 0; i < count; i++)
            {
                names[i] = "Frame" + i.ToString(CultureInfo.InvariantCulture);
            }
            frameNames = names;
        }
        return frameNames;
    }
}
