using Keyfall.Platform;

namespace Keyfall;

/// <summary>A win: the statistics, then the results a second later.</summary>
public class WinState : GameStateBase
{
    public override void Enter(GameObject data)
    {
        base.Enter(data);
        game.UpdateProfile();
        Scheduler.Delay(1f, () => GameManager.Instance.OpenResultWin());
        Utils.RequestShowRate = game.CanRequestShowRate;
    }
}
