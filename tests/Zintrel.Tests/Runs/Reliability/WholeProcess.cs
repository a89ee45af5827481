namespace ZT.Tests.Runs.Reliability;

/// <summary>Tests that read or hold up what the whole process shares (the managed heap, the pool's threads): they run alone, after the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
