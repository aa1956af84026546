namespace Keyfall.Platform;

public interface IInputSource
{
    /// <summary>Writes this frame's input into the state (whose one-frame events were cleared).</summary>
    void Poll(InputState state);
}
