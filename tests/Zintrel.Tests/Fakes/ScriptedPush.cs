/*
 * Keeps the push handlers in its own delegate fields, so tests can count them and see which thread
 * subscribed. SendToken and SendMessage raise the events on a separate thread and return once the
 * handlers have finished.
 */
using ZT.Platform.Services.Push;

namespace ZT.Tests.Fakes;

/// <summary>A push SDK that counts its listeners and delivers on an SDK thread when the test says so.</summary>
public sealed class ScriptedPush : IPushSdk
{
    private EventHandler<TokenReceivedEventArgs> _token;
    private EventHandler<MessageReceivedEventArgs> _message;
    public readonly List<int> RegistrationThreads = new();

    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        // One lock guards both delegates and the thread list, so subscribing from several threads
        // loses nothing. Removal records no thread: the list holds subscriptions only, from both
        // events.
        add { lock (RegistrationThreads) { _token += value; RegistrationThreads.Add(Environment.CurrentManagedThreadId); } }
        remove { lock (RegistrationThreads) _token -= value; }
    }

    public event EventHandler<MessageReceivedEventArgs> MessageReceived
    {
        add { lock (RegistrationThreads) { _message += value; RegistrationThreads.Add(Environment.CurrentManagedThreadId); } }
        remove { lock (RegistrationThreads) _message -= value; }
    }

    /// <summary>
    /// Counts a handler as often as it was added, so a double subscription shows as 2.
    /// </summary>
    public int TokenListeners => _token?.GetInvocationList().Length ?? 0;
    public int MessageListeners => _message?.GetInvocationList().Length ?? 0;

    public void SendToken(string token) => SdkThread.Run(() => _token?.Invoke(this, new TokenReceivedEventArgs(token)));

    public void SendMessage(string from) => SdkThread.Run(() => _message?.Invoke(this, new MessageReceivedEventArgs(new PushMessage { From = from })));
}
