using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Power-ups in play. For now it holds what the board's gates need: the running effects that keep
/// the general and semi gates closed, and the armed power-up's selection state.
/// </summary>
public class PowerUps : Behaviour
{
    public static PowerUps instance = null!;

    /// <summary>Running effects that keep the general gate closed.</summary>
    public static List<GameObject> activePowerUp = new();
    /// <summary>Running effects that keep the semi gate (deck draws and undo) closed.</summary>
    public static List<GameObject> activeSemiPowerUp = new();

    public int selectedPowerUp = -1;
    public bool canClickPowerUp = true;
    public bool powerUpSelected;
    public bool powerUpTutorialFinished;
    public GameObject? tempCover;
    public GameObject? puCoverItem;

    protected override void Awake() => instance = this;

    /// <summary>Takes the aiming cover away.</summary>
    public void PU_CoverOff()
    {
        if (puCoverItem) puCoverItem!.SetActive(false);
    }
}
