using ZT.Platform.Diagnostics;

namespace ZT.Platform.Services;

/// <summary>The deployment file is missing or unusable; the message is one line naming the file and the problem.</summary>
public sealed class DeploymentConfigException : Exception
{
    public DeploymentConfigException(string file, string problem)
        : base($"config file \"{OutsideText.Clip(file)}\": {OneLine(problem)}")
    {
        File = file;
        Problem = OneLine(problem);
    }

    public string File { get; }
    public string Problem { get; }

    // the values quoted in it are the file's: nothing of them may move the terminal's cursor or start a line
    private static string OneLine(string text) => OutsideText.Clip((text ?? "").ReplaceLineEndings(" ").Trim(), 300);
}
