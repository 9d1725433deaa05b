using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Publisher;

namespace Townrush.UI;

/// <summary>
/// Shows on a rewarded button whether a video can be played now: the ready look and an enabled button, or a
/// spinner turning 3 degrees a frame while none is available.
/// </summary>
public sealed class RewardedButtonController : Component
{
    public const float SPIN_DEGREES_PER_FRAME = 3f;

    public Button rewardedButton = null!;
    public GameObject readyContainer = null!;
    public GameObject loadingContainer = null!;

    protected override void Update()
    {
        bool available = PublisherServices.IsRewardedVideoAvailable();
        if (readyContainer.ActiveSelf != available)
        {
            readyContainer.SetActive(available);
        }
        rewardedButton.Interactable = available;
        if (loadingContainer.ActiveSelf == available)
        {
            loadingContainer.SetActive(!available);
        }
        if (!available)
        {
            Vector3 euler = loadingContainer.Transform.LocalEulerAngles;
            loadingContainer.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, euler.Z + SPIN_DEGREES_PER_FRAME);
        }
    }
}
