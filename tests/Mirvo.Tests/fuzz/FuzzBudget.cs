namespace Mirvo.Tests.Fuzz;

/// <summary>
/// The fuzz tests run a fixed, seeded amount in every test run. For a long campaign
/// outside CI, MIRVO_FUZZ_SCALE multiplies the inputs and MIRVO_FUZZ_SEED picks other ones:
/// MIRVO_FUZZ_SCALE=200 MIRVO_FUZZ_SEED=5 dotnet test --filter FullyQualifiedName~Fuzz
/// </summary>
public static class FuzzBudget
{
    public static int Scale => Read("MIRVO_FUZZ_SCALE", 1);

    public static int Seed(int standard) => Read("MIRVO_FUZZ_SEED", standard);

    private static int Read(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;
}
