using Townrush.Engine.Input;

namespace Townrush.Replay;

/// <summary>
/// The device during a playback: its keys reach the playback controls, its pointer reaches nothing, so neither a
/// click nor the keyboard stick can steer or press a button in the session being watched.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly IInputSource? device;

    public ReplayInput(IInputSource? device)
    {
        this.device = device;
    }

    public void Poll(InputState state)
    {
        device?.Poll(state);
        state.PointerDown = false;
    }
}
