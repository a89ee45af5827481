namespace ZT.Platform.Services.GameServices;

/// <summary>One change the services ask the file to keep; it names its player, so it can wait for a profile not yet stored.</summary>
internal abstract class StoredWrite
{
    protected StoredWrite(string player) { Player = player; }

    public string Player { get; }

    /// <summary>What it is, as the closing count of what could not be kept names it.</summary>
    public abstract string Kind { get; }

    /// <summary>Stores it in one transaction; false when there was nothing to store.</summary>
    /// <exception cref="StorageFailure">Nothing was stored.</exception>
    public abstract bool Apply(ServicesDatabase db);
}

internal sealed class ProfileWrite(string player) : StoredWrite(player)
{
    public override string Kind => "profile";

    public override bool Apply(ServicesDatabase db) => db.PlayerId(Player) > 0;
}

internal sealed class SignInWrite(string player, bool signedIn, bool declined) : StoredWrite(player)
{
    public override string Kind => "sign-in";

    public override bool Apply(ServicesDatabase db) => db.SetSignIn(db.PlayerId(Player), signedIn, declined);
}

internal sealed class ScoreWrite(string player, string board, long score, DateTime utc) : StoredWrite(player)
{
    public string Board { get; } = board ?? "";
    public long Score { get; } = score;
    public DateTime Utc { get; } = utc;

    public override string Kind => "score";

    public override bool Apply(ServicesDatabase db) => db.AddScore(db.PlayerId(Player), Board, Score, Utc);
}

internal sealed class ProgressWrite(string player, string achievement, AchievementProgress initial, Func<AchievementProgress, AchievementProgress?> change)
    : StoredWrite(player)
{
    public string Achievement { get; } = achievement;
    public AchievementProgress Initial { get; } = initial;

    public override string Kind => "achievement update";

    /// <summary>The progress after this change, from <paramref name="current"/>; null when it changes nothing.</summary>
    public AchievementProgress? After(AchievementProgress current) => change(current);

    public override bool Apply(ServicesDatabase db) => db.UpdateProgress(db.PlayerId(Player), Achievement, Initial, change) != null;
}

internal sealed class RatingWrite(string player, int stars, DateTime utc) : StoredWrite(player)
{
    public int Stars { get; } = stars;

    public override string Kind => "rating";

    public override bool Apply(ServicesDatabase db) => db.AddRating(db.PlayerId(Player), Stars, utc);
}
