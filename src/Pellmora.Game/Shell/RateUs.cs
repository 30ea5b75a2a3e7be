using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The rate prompt. It comes with the support form; for now its time check is logged.</summary>
public class RateUs : Behaviour
{
    public static RateUs instance = null!;

    protected override void Awake() => instance = this;

    /// <summary>Decides whether the rate prompt is due (not yet: logged).</summary>
    public void CompareTimes() => Log.Info("RateUs.CompareTimes: no rate prompt yet");
}
