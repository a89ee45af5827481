/// <summary>Rich-text wrappers that mark log texts (colour and bold tags).</summary>
public static class StringColorExtension
{
    public static string ToBrown(this string str) => "<color=#a52a2aff>" + (str ?? "") + "</color>";

    public static string ToGreen(this string str) => "<color=#008000ff>" + (str ?? "") + "</color>";

    public static string ToRed(this string str) => "<color=#ff0000ff>" + (str ?? "") + "</color>";

    public static string ToBold(this string str) => "<b>" + (str ?? "") + "</b>";
}
