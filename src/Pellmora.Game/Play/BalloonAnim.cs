using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The end of a balloon pop: the effect plays its clip once; when the clip completes it lets the
/// semi gate (deck draws and undo) open again and the effect object goes.
/// </summary>
public class BalloonAnim : Behaviour
{
    protected override void Start()
    {
        var player = GetComponent<EffectClipPlayer>();
        if (player is null)
        {
            Release();
            return;
        }
        player.AnimationState.SetAnimation(0, SpineAnimations.BalloonClip, false).Complete += _ => Release();
    }

    private void Release()
    {
        if (GameManager.instance) GameManager.instance.SemiClickManagement(0, GameObject);
        EngineObject.Destroy(GameObject);
    }
}
