using ZT.Platform.Input;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.Tests.Storage;
using ZT.Platform.Tests.UI;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.Services.GameServices;

/// <summary>A runtime with the local game services and review over a data folder the test owns; a new bed on the same folder is the next start.</summary>
internal sealed class ServicesWorld : IDisposable
{
    public const string User = "tester";

    public readonly UIWorld Bed = new();
    public readonly string Dir;
    public readonly LocalGameServices Services;
    public readonly LocalReviewService Review;
    internal readonly ServicesStore Store;

    private readonly TempFolder _ownDir;

    /// <param name="dir">The test's folder; without one the bed makes its own and removes it when disposed.</param>
    /// <param name="storageThread">Writes on the services' own thread, as in a window, instead of in the caller's frame.</param>
    /// <param name="faults">Failures the database file meets (a full or read-only disk), or null.</param>
    /// <param name="user">The OS user's name the profile is made for.</param>
    public ServicesWorld(string dir = null, bool storageThread = false, StorageFaults faults = null, string user = User)
    {
        if (dir == null) _ownDir = new TempFolder();
        Dir = dir ?? _ownDir.Path;
        // one file for both, as the host has it
        Store = ServicesStore.Open(Bed.Runtime, DbPath, storageThread, faults);
        Services = new LocalGameServices(Bed.Runtime, Store, user);
        Review = new LocalReviewService(Bed.Runtime, Store, user);
    }

    /// <summary>Lets the storage thread finish what it was given, then a frame deliver its answers.</summary>
    public void Settle()
    {
        Assert.True(Services.Flush(TimeSpan.FromSeconds(30)), "the storage thread did not finish");
        Frame();
    }

    /// <summary>Runs <paramref name="seconds"/> of frames (the services retry on the game's clock), then settles.</summary>
    public void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Frame();
            if (i % 30 == 0) Assert.True(Services.Flush(TimeSpan.FromSeconds(30)), "the storage thread did not finish");
        }
        Settle();
    }

    public string DbPath => Path.Combine(Dir, ServicesDatabase.FileName);

    public void Frame() => Bed.T.Frame();

    /// <summary>The topmost live button with that object name, or null.</summary>
    public Button FindButton(string name)
    {
        var widgets = new List<Selectable>();
        Bed.UI.GetWidgets(widgets);
        for (int i = widgets.Count - 1; i >= 0; i--)
            if (widgets[i] is Button b && b.Object.Name == name) return b;
        return null;
    }

    /// <summary>A real tap at the centre of the named button; whatever covers it catches the tap.</summary>
    public void Click(string name)
    {
        var button = FindButton(name) ?? throw new InvalidOperationException("no button " + name);
        Bed.Script.Tap(button.GetComponent<UIRect>().ScreenRect.Center);
        Bed.Run();
        Settle();
    }

    public void Key(Key key)
    {
        Bed.Key(key);
        Frame();
    }

    /// <summary>Calls an SDK operation and returns what its callback received once the frame has ended.</summary>
    public T Answer<T>(Action<Action<T>> call)
    {
        bool got = false;
        T value = default;
        call(v => { got = true; value = v; });
        Settle();
        Assert.True(got, "the services never answered");
        return value;
    }

    public SignInStatus SignIn(SignInPrompt prompt = SignInPrompt.CanPromptAlways)
    {
        SignInStatus? status = null;
        Services.Authenticate(prompt, s => status = s);
        Settle();
        if (status == null) Click("SignInButton");
        return status.Value;
    }

    /// <summary>The texts of every live label under the named object.</summary>
    public List<string> TextsUnder(string objectName)
    {
        var obj = Bed.Runtime.Objects.First(o => o.Name == objectName && o.ActiveInHierarchy && !o.IsDestroyed);
        var labels = new List<TextLabel>();
        obj.GetComponentsInChildren(labels);
        return labels.Select(l => l.PlainText).ToList();
    }

    public void Dispose()
    {
        Services.Dispose();
        Review.Dispose();
        Store.Dispose();
        _ownDir?.Dispose();
    }
}
