using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The support form. For now only its topic drop-down, which the language tables fill.</summary>
public class SupportManager : Behaviour
{
    public Dropdown? supportType;
}
