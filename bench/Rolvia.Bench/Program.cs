/*
 * Finds the benchmarks by reflection, then prints usage or runs the chosen ones in turn, with the
 * outcome as exit code.
 */
using System.Reflection;
using Rolvia.Bench;

// Each benchmark is a class implementing IBench; the first argument picks it by name.
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Rolvia.Bench <name> [args...]   (or 'all')");
    foreach (var b in benches) Console.WriteLine($"  {b.Name,-20} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

// Matching is case-sensitive: "UI" finds nothing and exits with 2.
var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}'");
    return 2;
}
// Under "all" the same arguments reach every benchmark: "all 5" means course 5 to reload but 5
// frames to render.
foreach (var b in chosen) b.Run(args.Skip(1).ToArray());
return 0;
