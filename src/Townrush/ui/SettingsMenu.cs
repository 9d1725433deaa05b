using Townrush.Core;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Publisher;

namespace Townrush.UI;

/// <summary>
/// The options popup: music, sound effects and haptics switches and the consent screen. The switches hold no state
/// of their own: each presentation reads the services, and each change goes straight back to them.
/// </summary>
public sealed class SettingsMenu : Menu
{
    public Toggle musicBtn = null!;
    public Toggle sfxBtn = null!;
    public Toggle hapticBtn = null!;
    public Button closeBtn = null!;
    public Button gdprBtn = null!;

    private bool initialised;

    public override void OnInit(IMenuManager menuManager)
    {
        base.OnInit(menuManager);
        hapticBtn.OnValueChanged.AddListener(OnHaptic);
        closeBtn.OnClick.AddListener(OnClose);
        gdprBtn.OnClick.AddListener(OnGdrp);
        sfxBtn.OnValueChanged.AddListener(OnSfx);
        musicBtn.OnValueChanged.AddListener(OnMusic);
        initialised = true;
    }

    public void OnMusic(bool active) => ServiceLocator.GetService<AudioService>().MuteMusic(!active);

    public void OnSfx(bool active) => ServiceLocator.GetService<AudioService>().MuteEffects(!active);

    public void OnHaptic(bool active) => ServiceLocator.GetService<HapticService>().SetActive(active);

    public void OnClose() => menuManager.Close<SettingsMenu>();

    public void OnGdrp() => PublisherServices.ShowGDPRSettings(null);

    protected override void OnEnable()
    {
        if (!initialised)
        {
            return;
        }
        AudioService audio = ServiceLocator.GetService<AudioService>();
        hapticBtn.IsOn = ServiceLocator.GetService<HapticService>().GetActive();
        sfxBtn.IsOn = !audio.isEffectsMuted;
        musicBtn.IsOn = !audio.isMusicMuted;
    }
}
