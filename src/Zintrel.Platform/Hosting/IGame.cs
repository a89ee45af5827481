using ZT.Platform.Loop;

namespace ZT.Platform.Hosting;

/// <summary>What a host needs of a game: register its scenes and services, and name the first scene.</summary>
public interface IGame
{
    string FirstScene { get; }

    /// <summary>Called once on a fresh runtime before the first frame.</summary>
    void Configure(GameRuntime runtime, HostOptions options);
}
