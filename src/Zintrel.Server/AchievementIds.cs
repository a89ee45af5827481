namespace ZT.Server;

/// <summary>The achievement identifiers the game's zintrel.json names, so the server answers in the game's own terms.</summary>
public sealed class AchievementIds
{
    public string FoodFirst { get; set; } = "CgkIzintrelAF00001";
    public string FoodSecond { get; set; } = "CgkIzintrelAF00002";
    public string FoodThird { get; set; } = "CgkIzintrelAF00003";
    public string SurvivorBeginner { get; set; } = "CgkIzintrelAS00001";
    public string SurvivorIntermediate { get; set; } = "CgkIzintrelAS00002";
    public string SurvivorNinja { get; set; } = "CgkIzintrelAS00003";
}
