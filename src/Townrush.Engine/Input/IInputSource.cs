namespace Townrush.Engine.Input;

/// <summary>Something that fills a frame's raw input: a device, or a program steering a virtual finger.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
