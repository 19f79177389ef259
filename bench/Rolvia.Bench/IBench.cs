/*
 * Gives a benchmark a printable label and an entry point taking string arguments.
 */
namespace Rolvia.Bench;

public interface IBench
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
