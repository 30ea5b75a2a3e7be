using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The moving bone of the refresh wave. When it comes into play the open uncovered cards get new
/// values; it then travels across the field from left to right, and each face-up card it passes
/// shows the face of its new value.
/// </summary>
public sealed class RefreshBone : Behaviour
{
    /// <summary>The face-up normal field cards still to be redrawn.</summary>
    public List<Card> willBeRefresh = new();

    /// <summary>Where the bone ends, in its effect's local units, and how long it takes to get there.</summary>
    public Vector3 travel;
    public float travelSeconds = 1.5f;
    public string waveClip = "refreshWave";

    protected override void Start()
    {
        var gm = GameManager.instance;
        gm.RefreshCardEffect();
        willBeRefresh = new List<Card>();
        foreach (var child in gm.fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is null || !MoveRule.IsNormalCard(c) || c.isOpen != "1" || GameManager.IsDoubleCard(c)) continue;
            willBeRefresh.Add(c);
        }
        if (travel != Vector3.Zero) Transform.DOLocalMove(travel, travelSeconds);
        GameObject.GetComponent<EffectClipPlayer>()?.AnimationState.SetAnimation(0, waveClip, true);
    }

    protected override void LateUpdate()
    {
        if (willBeRefresh.Count == 0) return;
        var gm = GameManager.instance;
        float x = Transform.Position.X;
        for (int i = 0; i < willBeRefresh.Count; i++)
        {
            var c = willBeRefresh[i];
            if (c && c.Transform.Position.X >= x) continue;
            willBeRefresh.RemoveAt(i--);
            if (c && c.Transform.Parent == gm.fieldCardsParent) gm.RefreshCardsSprite(c, c._cardnumber);
        }
    }
}
