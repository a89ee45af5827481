using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Services.Push;

namespace ZT.Common;

/// <summary>Listens for push registration tokens and messages once analytics is ready, and logs them.</summary>
/// <remarks>Registration and both notifications run on SDK threads; they only log.</remarks>
public sealed class FirebasePushNotification : Component
{
    protected override void OnActivated() => EventManager.GetInstance().onFirebaseInitialised += AddListeners;

    protected override void OnDeactivated() => EventManager.GetInstance().onFirebaseInitialised -= AddListeners;

    private void AddListeners()
    {
        var push = Runtime.Services.Get<IPushSdk>();
        if (push == null) return;
        // registered for the rest of the application's life
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
    }

    // the token itself stays out of the log
    private void OnTokenReceived(object sender, TokenReceivedEventArgs token) => Log.Message("Received Registration Token: ");

    private void OnMessageReceived(object sender, MessageReceivedEventArgs e) =>
        Log.Message("Received a new message from: " + OutsideText.Clip(e.Message.From));
}
