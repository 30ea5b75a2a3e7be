using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// An effect that plays its clip once when it comes into play and then ends by itself: it shows
/// what should stay afterwards (a landed star's picture) and, unless told to stay, removes itself.
/// </summary>
public class OneShotEffect : Behaviour
{
    public string clip = "";
    /// <summary>Shown when the clip is over (stays shown).</summary>
    public GameObject? showWhenDone;
    /// <summary>Whether the object goes when the clip is over.</summary>
    public bool destroyWhenDone = true;

    protected override void Start()
    {
        var player = GetComponent<EffectClipPlayer>();
        if (player is null || string.IsNullOrEmpty(clip))
        {
            Finish();
            return;
        }
        player.AnimationState.SetAnimation(0, clip, false).Complete += _ => Finish();
    }

    private void Finish()
    {
        if (showWhenDone) showWhenDone!.SetActive(true);
        if (destroyWhenDone) EngineObject.Destroy(GameObject);
    }
}
