namespace ZT.Platform.Loop;

/// <summary>How a scene was loaded; the game only ever replaces the loaded scenes.</summary>
public enum LoadSceneMode
{
    Single,
}
