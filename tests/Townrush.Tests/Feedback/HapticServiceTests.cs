/*
 * Checks when a HapticService reads the player's haptic switch, how setting the switch reaches the
 * profile, and how throttled requests are spaced. Start builds the service in the static
 * ServiceLocator with a list in place of the device, so a test can see which requests got through.
 * Each test ends by shutting down the application and destroying the locator, which the next test
 * would otherwise share.
 */
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Feedback;

namespace Townrush.Tests.Feedback;

public sealed class HapticServiceTests
{
    /// <summary>
    /// Clears leftover services before registering its own, and calls Initialize only once both are
    /// registered. The profile is passed as a delegate, so the service can ask for it later instead
    /// of at construction.
    /// </summary>
    private static HapticService Start(PlayerData? player, List<HapticKind> played, out Application app)
    {
        app = new Application(new HeadlessHost());
        app.Open();
        ServiceLocator.Destroy();
        Mono mono = new();
        ServiceLocator.RegisterService(mono);
        HapticService service = new(() => player) { Device = played.Add };
        ServiceLocator.RegisterService(service);
        ServiceLocator.Initialize();
        return service;
    }

    [Fact]
    public void SwitchReadsTrueUntilTheProfileIsReadThenFollowsIt()
    {
        PlayerData saved = new() { useHaptic = false };
        List<HapticKind> played = new();
        HapticService service = Start(saved, played, out Application app);
        // The field still shows its default of true here. GetActive is what reads the profile and
        // turns it to false.
        Assert.True(service.useHaptic);
        Assert.False(service.GetActive());
        service.DoHaptic(HapticKind.MediumImpact);
        Assert.Empty(played);
        app.Shutdown();
        ServiceLocator.Destroy();
    }

    [Fact]
    public void SetActiveBeforeTheFirstReadKeepsTheNewValue()
    {
        PlayerData saved = new() { useHaptic = false };
        List<HapticKind> played = new();
        HapticService service = Start(saved, played, out Application app);
        service.SetActive(true);
        // SetActive writes through to the profile, so the first read that follows finds true and
        // cannot bring the old false back.
        Assert.True(saved.useHaptic);
        Assert.True(service.GetActive());
        service.DoHaptic(HapticKind.Success);
        Assert.Equal(new[] { HapticKind.Success }, played);
        app.Shutdown();
        ServiceLocator.Destroy();
    }

    [Fact]
    public void ThrottledRequestsAreSpacedByTheThreshold()
    {
        List<HapticKind> played = new();
        HapticService service = Start(new PlayerData { useHaptic = true }, played, out Application app);
        service.HapticWithTimeThreshold(HapticKind.LightImpact);
        // No frame has run since the first request, so no time has passed and this one is dropped.
        service.HapticWithTimeThreshold(HapticKind.LightImpact);
        Assert.Single(played);
        // Seven frames of 1/60 s make about 0.117 s, enough to get past the threshold.
        for (int i = 0; i < 7; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        service.HapticWithTimeThreshold(HapticKind.LightImpact);
        Assert.Equal(2, played.Count);
        app.Shutdown();
        ServiceLocator.Destroy();
    }
}
