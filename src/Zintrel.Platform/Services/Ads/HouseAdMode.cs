namespace ZT.Platform.Services.Ads;

/// <summary>How the house ads answer loads: fill after a second, fail after a second, or fill after 40 s.</summary>
public enum HouseAdMode
{
    Fill,
    NoFill,
    Slow,
}
