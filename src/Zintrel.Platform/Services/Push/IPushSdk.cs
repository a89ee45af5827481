namespace ZT.Platform.Services.Push;

/// <summary>A push-messaging SDK: announces this device's registration token and incoming messages on its own thread.</summary>
public interface IPushSdk
{
    /// <summary>A handler added gets the current token soon after, and every new one later.</summary>
    event EventHandler<TokenReceivedEventArgs> TokenReceived;

    /// <summary>Messages that arrived while nobody listened wait until a handler is added.</summary>
    event EventHandler<MessageReceivedEventArgs> MessageReceived;
}
