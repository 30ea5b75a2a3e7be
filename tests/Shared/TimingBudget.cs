namespace Pellmora.Tests;

/// <summary>
/// Time budgets of the hot paths. A test machine shared with other work cannot decide them, so the
/// tests measure always but hold the figure to its budget only on a machine kept quiet for it
/// (PELLMORA_TIMING_CHECKS=1); the benchmarks in tools/ track the figures.
/// </summary>
internal static class TimingBudget
{
    public static bool Enforced => Environment.GetEnvironmentVariable("PELLMORA_TIMING_CHECKS") == "1";

    public static void Within(double measured, double budget, string what)
    {
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what}: {measured:0.000} (budget {budget})"));
        if (Enforced)
            Assert.True(measured < budget, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what}: {measured:0.000}, over the budget of {budget}"));
    }
}
