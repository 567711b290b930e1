/*
 * Common shape of a benchmark: a name and a run that parses its own text options.
 */
namespace Mergefall.Bench;

public interface IBenchmark { string Name { get; } void Run(string[] args); }
