namespace ZT.Server;

/// <summary>What one verifier run concluded: verified with the replayed result, refused with a reason, or undecided (try again).</summary>
public sealed record Verdict(bool? Verified, string Reason, long Score = 0, int Meals = 0, double? Seconds = null)
{
    public static Verdict Match(long score, int meals, double? seconds) => new(true, null, score, meals, seconds);
    public static Verdict Refuse(string reason) => new(false, reason);
    public static Verdict Undecided(string reason) => new(null, reason);
}
