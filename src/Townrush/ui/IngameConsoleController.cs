using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// The HUD's feed of short messages. Its slots form a ring: a new message appears large at
/// <see cref="messagePosition"/>, then shrinks into the top place while every older one moves down a place; with
/// all slots in use the next message takes the slot of the oldest. At most one message starts each 0.5 s; the
/// rest wait in order.
/// </summary>
public sealed class IngameConsoleController : Component
{
    public const float SHOW_INTERVAL = 0.5f;
    public const float MOVE_DELAY = 0.3f;
    public const float MOVE_TIME = 0.15f;

    public Text[] texts = Array.Empty<Text>();
    public Vector2[] positions = Array.Empty<Vector2>();
    public Vector2 messagePosition = new(0f, 580f);
    // Room for a burst of captures waiting their turn, so the queue does not grow in play.
    public List<string> messageList = new(16);
    public int messageIndex;
    public bool canShowMessage = true;
    public TweenSequence sequence;

    private Action? allowNext;

    public void Init()
    {
        messageList.Clear();
        positions = new Vector2[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            positions[i] = texts[i].RectTransform.AnchoredPosition;
        }
        ResetTexts();
    }

    public void ResetTexts()
    {
        canShowMessage = true;
        messageList.Clear();
        messageIndex = 0;
        sequence.Kill();
        for (int i = 0; i < texts.Length; i++)
        {
            Text slot = texts[i];
            Tween.Kill(slot.RectTransform);
            Tween.Kill(slot.Transform);
            slot.RectTransform.AnchoredPosition = i < positions.Length ? positions[i] : slot.RectTransform.AnchoredPosition;
            slot.Content = string.Empty;
            slot.Transform.LocalScale = Vector3.One;
        }
        sequence = Tween.Sequence();
    }

    public void AddMessage(string message) => messageList.Add(message);

    public void ShowMessage(string message)
    {
        int n = texts.Length;
        if (n == 0)
        {
            return;
        }
        canShowMessage = false;
        // One group per message: the newcomer shrinks into the top place while the others move down together.
        // Messages start at least SHOW_INTERVAL apart and a group lasts MOVE_DELAY + MOVE_TIME, so groups follow one another.
        sequence = Tween.Sequence();
        for (int i = 0; i < n; i++)
        {
            int s = (messageIndex + i) % n;
            Text slot = texts[s];
            if (i == 0)
            {
                sequence.Insert(MOVE_DELAY, Tween.Scale(slot.Transform, Vector3.One, MOVE_TIME));
            }
            sequence.Insert(MOVE_DELAY, Tween.AnchoredPosition(slot.RectTransform, positions[(i + n - 1) % n], MOVE_TIME).SetSnapping());
        }
        Tween.DelayedCall(SHOW_INTERVAL, allowNext ??= AllowNext);
        Text newest = texts[messageIndex];
        newest.Content = message;
        newest.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        newest.RectTransform.AnchoredPosition = messagePosition;
        messageIndex = (messageIndex + 1) % n;
    }

    /// <summary>Every slot at once where the last message's animation ends.</summary>
    public void QuickSet()
    {
        int n = texts.Length;
        for (int i = 0; i < n; i++)
        {
            Text slot = texts[((messageIndex - 1 + i) % n + n) % n];
            slot.RectTransform.AnchoredPosition = positions[(i + n - 1) % n];
            slot.Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (canShowMessage && messageList.Count > 0)
        {
            string message = messageList[0];
            messageList.RemoveAt(0);
            ShowMessage(message);
        }
    }

    private void AllowNext() => canShowMessage = true;
}
