namespace ZT.Platform.Services.GameServices;

internal static class ReplaysScreen
{
    public const string ScreenName = "ReplaysScreen";
}
