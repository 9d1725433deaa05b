using System;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>The face of a rewarded button: a video badge and a caption when a video is ready, a spinner when not.</summary>
public static class RewardedLook
{
    /// <summary>Adds the ready and loading looks to <paramref name="button"/>'s face and a controller that switches them.</summary>
    public static RewardedButtonController Attach(Button button, string caption, float fontSize, out Text captionText)
    {
        Transform face = button.TargetGraphic!.Transform;
        // The caption the chunky button made is replaced by the two looks.
        Text? old = face.GetChild(0).GameObject.GetComponent<Text>();
        old?.GameObject.SetActive(false);

        RectTransform ready = UIFactory.Fill("Ready", face);
        float iconHeight = fontSize * 0.9f;
        UIFactory.VideoIcon("Video", ready.Transform, UIFactory.LEFT, new Vector2(40f + iconHeight * 0.675f, 0f), iconHeight, Color.White).Pivot = UIFactory.CENTER;
        captionText = UIFactory.FillLabel("Caption", ready.Transform, caption, fontSize, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true, inset: 0f);
        captionText.RectTransform.OffsetMin = new Vector2(40f + iconHeight * 1.35f, 0f);

        RectTransform loading = UIFactory.Node("Loading", face, UIFactory.CENTER, Vector2.Zero, new Vector2(fontSize, fontSize));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float alpha = 0.25f + 0.75f * i / 7f;
            UIFactory.Circle("Dot" + i, loading.Transform, UIFactory.CENTER, new Vector2(MathF.Cos(a), MathF.Sin(a)) * fontSize * 0.4f, fontSize * 0.2f, new Color(1f, 1f, 1f, alpha));
        }

        RewardedButtonController controller = button.GameObject.AddComponent<RewardedButtonController>();
        controller.rewardedButton = button;
        controller.readyContainer = ready.GameObject;
        controller.loadingContainer = loading.GameObject;
        return controller;
    }
}
