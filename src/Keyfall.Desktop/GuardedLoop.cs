using Keyfall.Platform;

namespace Keyfall.Desktop;

/// <summary>
/// The top of the frame loop: an exception that reaches it puts up the game's own "cannot go on"
/// screen; one more means the game can no longer draw itself, and the loop is broken.
/// </summary>
public sealed class GuardedLoop
{
    public bool Crashed { get; private set; }
    public bool Broken { get; private set; }

    public void Run(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            if (Crashed) Log.Exception("The game failed again after its error screen", e);
            Broken = Crashed || !FatalError.Handle(e);
            Crashed = true;
        }
    }
}
