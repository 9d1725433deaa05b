using System;

namespace Townrush.Publisher;

/// <summary>Shows the consent screen with the current choice and reports the player's choice when it closes.</summary>
public interface IConsentPresenter
{
    void Show(bool analyticsConsent, Action<bool> onClosed);

    /// <summary>The first start's question: may play statistics be kept? <paramref name="onAnswered"/> gets the answer.</summary>
    void Ask(Action<bool> onAnswered);
}
