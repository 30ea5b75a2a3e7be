using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The support form. For now only its topic drop-down, which the language tables fill.</summary>
public class SupportManager : Behaviour
{
    public static SupportManager? instance;

    public Dropdown? supportType;
    /// <summary>The notice after a support message (it comes with the support form).</summary>
    public GameObject? supportNotificationPanel;

    protected override void Awake() => instance = this;
}
