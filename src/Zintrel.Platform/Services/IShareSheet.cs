namespace ZT.Platform.Services;

/// <summary>The OS share sheet: offers a title and a text to the player's apps; what the player does with it is not reported.</summary>
public interface IShareSheet
{
    void Share(string title, string text);
}
