namespace ZT.Platform.UI;

/// <summary>A picture an image draws instead of a flat colour; the renderer looks its texture up by key.</summary>
public interface IImageSource
{
    string Key { get; }
}
