/*
 * Hands one push message to event handlers, fixed when the event is raised.
 */
namespace ZT.Platform.Services.Push;

/// <summary>An incoming push message.</summary>
public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(PushMessage message) { Message = message; }

    public PushMessage Message { get; }
}
