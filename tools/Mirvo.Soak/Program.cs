using Mirvo.Soak;

var options = SoakOptions.Parse(args, out var error);
if (options == null)
{
    if (args.Length > 0 && args[0] is "-h" or "--help")
    {
        Console.WriteLine(SoakOptions.Usage);
        return 0;
    }
    Console.Error.WriteLine($"soak: {error}");
    Console.Error.WriteLine(SoakOptions.Usage);
    return 2;
}
try
{
    var tallies = SoakRun.Run(options);
    return tallies.Sum(t => t.failed) == 0 ? 0 : 1;
}
catch (SoakSetupException e)
{
    Console.Error.WriteLine($"soak: {e.Message}");
    return 2;
}
