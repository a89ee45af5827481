namespace ZT.Platform.UI;

/// <summary>The plain picture reference: just the key the renderer knows the texture by.</summary>
public sealed record ImageKey(string Key) : IImageSource;
