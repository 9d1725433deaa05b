using System;

namespace Townrush.Publisher;

/// <summary>Shows the consent screen with the current choice and reports the player's choice when it closes.</summary>
public interface IConsentPresenter
{
    void Show(bool analyticsConsent, Action<bool> onClosed);
}
