using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;

namespace Townrush.UI;

/// <summary>What every press of a menu button gives: a light haptic, then the button sound at full volume and pitch.</summary>
public static class ButtonFeedback
{
    public static void Press()
    {
        ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.LightImpact);
        ServiceLocator.GetService<AudioService>().PlayEffect(Constants.Audio.BUTTON_PRESSED, 1f, 1f);
    }
}
