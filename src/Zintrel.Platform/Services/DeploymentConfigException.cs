namespace ZT.Platform.Services;

/// <summary>The deployment file is missing or unusable; the message is one line naming the file and the problem.</summary>
public sealed class DeploymentConfigException : Exception
{
    public DeploymentConfigException(string file, string problem)
        : base($"config file \"{file}\": {OneLine(problem)}")
    {
        File = file;
        Problem = OneLine(problem);
    }

    public string File { get; }
    public string Problem { get; }

    private static string OneLine(string text) => (text ?? "").ReplaceLineEndings(" ").Trim();
}
