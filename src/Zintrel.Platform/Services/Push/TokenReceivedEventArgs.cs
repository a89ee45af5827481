namespace ZT.Platform.Services.Push;

/// <summary>A registration token for this device.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) { Token = token; }

    public string Token { get; }
}
