using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A loss: the statistics, the camera sliding back, the low note, then the results or the revive offer.</summary>
public class LoseState : GameStateBase
{
    public const int LOSE_KEY = 35;
    /// <summary>How long the camera takes to slide back.</summary>
    public const float REWIND_TIME = 1f;

    public override void Enter(GameObject data)
    {
        base.Enter(data);
        game.UpdateProfile();
        var cameraTransform = game.Camera.transform;
        var p = cameraTransform.localPosition;
        Tweens.MoveLocal(cameraTransform, new Vector3(p.X, p.Y - 3.5f, p.Z), REWIND_TIME);
        SongPlayer.Instance.PlayNote(LOSE_KEY, 1);
        Utils.RequestShowRate = game.CanRequestShowRate;
        Scheduler.Delay(1.5f, () => GameManager.Instance.OpenResultLose());
    }
}
