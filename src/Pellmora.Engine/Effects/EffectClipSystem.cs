namespace Pellmora.Engine;

/// <summary>
/// Advances every effect clip player of the scene once a frame, in the order the players were created.
/// Players on inactive objects wait where they are. Complete events fire during this update; a handler
/// may destroy any player's object (its own included) or create new players, which start next frame.
/// </summary>
public sealed class EffectClipSystem
{
    private readonly List<EffectClipPlayer> _players = new();

    /// <summary>Live players in the scene.</summary>
    public int Count => _players.Count;

    internal void Register(EffectClipPlayer player) => _players.Add(player);
    internal void Unregister(EffectClipPlayer player) => _players.Remove(player);

    internal void Update(float deltaTime)
    {
        if (_players.Count == 0) return;
        foreach (var player in _players.ToArray())
        {
            if (player.IsDestroyed || !player.GameObject.ActiveInHierarchy) continue;
            player.AnimationState.Update(deltaTime);
        }
    }
}

/// <summary>
/// Stand-in for a skeletal animation: named clips on tracks (see <see cref="AnimationState"/>). The draw
/// list shows the clip playing on the lowest busy track as an Effect item at this object's place.
/// A copy of the object starts with empty tracks of its own; its looks (size, sorting, colour) are copied.
/// </summary>
public class EffectClipPlayer : Component, IHasColor
{
    [NotCloned] private readonly AnimationState _state;

    public EffectClipPlayer() => _state = new AnimationState(this);

    /// <summary>The tracks of clips this player plays.</summary>
    public AnimationState AnimationState => _state;

    /// <summary>Name of the clip shown now, or null when nothing plays.</summary>
    public virtual string? CurrentClipName => _state.Shown?.ClipName;
    /// <summary>Seconds into the clip shown now.</summary>
    public virtual float CurrentTime => _state.Shown?.Time ?? 0;
    /// <summary>Length of the clip shown now in seconds.</summary>
    public virtual float CurrentDuration => _state.Shown?.Duration ?? 0;
    /// <summary>Size of the effect's box in the object's local units (scaled by the transform).</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(2, 2);
    public string SortingLayerName { get; set; } = "specialEffects";
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Shows the rest pose (no clip) until the next update; see <see cref="AnimationState.SetToSetupPose"/>.</summary>
    public void SetToSetupPose() => _state.SetToSetupPose();

    protected internal override void OnAttached() => GameObject.Scene.Effects.Register(this);

    protected internal override void OnDetached() => GameObject.Scene.Effects.Unregister(this);
}
