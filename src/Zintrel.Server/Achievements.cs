namespace ZT.Server;

/// <summary>
/// The six achievements as the game reports them, worked out from a player's verified runs alone. Food: each meal adds a
/// step to the first unfinished tier of the chain (25, 100, 500 steps). Survivor: one run times only the first unfinished
/// tier (60, 300, 600 s without a game over), so the tiers fall one run at a time, in the order the runs were verified.
/// </summary>
public static class Achievements
{
    public static readonly int[] FoodSteps = { 25, 100, 500 };
    public static readonly double[] SurvivorSeconds = { 60, 300, 600 };

    public sealed record Progress(string Id, string Chain, int Steps, int TotalSteps, bool Unlocked);

    public static List<Progress> From(AchievementIds ids, IEnumerable<(int meals, double survived)> runs)
    {
        long meals = 0;
        int survivorTier = 0;
        foreach (var (m, survived) in runs)
        {
            meals += m;
            if (survivorTier < SurvivorSeconds.Length && survived >= SurvivorSeconds[survivorTier]) survivorTier++;
        }
        var list = new List<Progress>();
        string[] food = { ids.FoodFirst, ids.FoodSecond, ids.FoodThird };
        long left = meals;
        for (int i = 0; i < food.Length; i++)
        {
            int steps = (int)Math.Min(left, FoodSteps[i]);
            left -= steps;
            list.Add(new Progress(food[i], "food", steps, FoodSteps[i], steps == FoodSteps[i]));
        }
        string[] survivor = { ids.SurvivorBeginner, ids.SurvivorIntermediate, ids.SurvivorNinja };
        for (int i = 0; i < survivor.Length; i++)
            list.Add(new Progress(survivor[i], "survivor", 0, 0, i < survivorTier));
        return list;
    }
}
