using System.Globalization;

namespace ZT.Platform.Diagnostics;

/// <summary>The game's log: numbered-placeholder texts, dropped while the global switch is off.</summary>
/// <remarks>
/// Runtime diagnostics (<see cref="Runtime"/>) bypass the switch: a player's bug report needs them. What the
/// stand-in devices were asked to do (<see cref="Device"/>) is kept only when <see cref="DeviceLines"/> is on (--debug).
/// </remarks>
public static class Log
{
    private static readonly Action<string> ToStderr = static line => Console.Error.WriteLine(line);
    private static readonly LogScope Process = new(enabled: true, deviceLines: false, ToStderr);
    // flows with the execution context, as the current runtime does: a host's threads and SDK workers log to its scope
    private static readonly AsyncLocal<LogScope> Scoped = new();

    /// <summary>The scope this code logs to: its host's, else the process's.</summary>
    public static LogScope Scope
    {
        get => Scoped.Value ?? Process;
        internal set => Scoped.Value = value;
    }

    /// <summary>Starts a scope of this code's own (a host does, before it logs), with the settings of the one it was in.</summary>
    public static void BeginScope() => Scoped.Value = Scope.Copy();

    /// <summary>The global switch for game log texts.</summary>
    public static bool Enabled { get => Scope.Enabled; set => Own().Enabled = value; }

    /// <summary>Whether the stand-in devices' lines ("vibrate 150 ms") are written; hosts turn it on with --debug.</summary>
    public static bool DeviceLines { get => Scope.DeviceLines; set => Own().DeviceLines = value; }

    /// <summary>Where lines go (stderr by default; hosts add a file).</summary>
    public static void SetSink(Action<string> sink) => Own().Sink = sink ?? (static _ => { });

    // native libraries call back on their own threads (the sound library's), outside any host's scope: one per process
    private static volatile Action<string> _fileSink = ToStderr;

    /// <summary>Where <see cref="Library"/> lines go: the log file alone, once a host has one (stderr until then).</summary>
    public static void SetFileSink(Action<string> sink) => _fileSink = sink ?? ToStderr;

    /// <summary>A native library's own message (the sound library's device search): kept in the log file, never on the terminal.</summary>
    public static void Library(string library, string text)
    {
        try { _fileSink($"[{library}] {text}"); }
        catch (IOException) { }
    }

    /// <summary>This flow's own scope, begun if it has none: a change made outside any host stays in the flow that made it.</summary>
    internal static LogScope Own()
    {
        if (Scoped.Value == null) BeginScope();
        return Scoped.Value;
    }

    public static void Message(string format, params object[] args)
    {
        if (Scope.Enabled) Write("info", Format(format, args));
    }

    // one to three values without boxing them or making the array while the log is off: these run every frame
    public static void Message<T0>(string format, T0 arg0)
    {
        if (Scope.Enabled) Write("info", Format(format, new object[] { arg0 }));
    }

    public static void Message<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (Scope.Enabled) Write("info", Format(format, new object[] { arg0, arg1 }));
    }

    public static void Message<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Scope.Enabled) Write("info", Format(format, new object[] { arg0, arg1, arg2 }));
    }

    public static void Warning(string format, params object[] args)
    {
        if (Scope.Enabled) Write("warn", Format(format, args));
    }

    public static void Error(string format, params object[] args)
    {
        if (Scope.Enabled) Write("error", Format(format, args));
    }

    /// <summary>A runtime diagnostic (file moved aside, device missing): always written.</summary>
    public static void Runtime(string format, params object[] args) => Write("runtime", Format(format, args));

    /// <summary>What a stand-in device was asked to do (a vibration): written only while <see cref="DeviceLines"/> is on.</summary>
    public static void Device<T0>(string format, T0 arg0)
    {
        if (Scope.DeviceLines) Write("device", Format(format, new object[] { arg0 }));
    }

    public static string Format(string format, object[] args)
    {
        format ??= "";
        if (args == null || args.Length == 0) return format;
        // the format is the game's own words; a value may come from outside (a path, a name, an error's text)
        for (int i = 0; i < args.Length; i++)
            if (args[i] is not null and not IFormattable and not bool) args[i] = OutsideText.Clip(args[i].ToString());
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }

    private static void Write(string level, string text)
    {
        var sink = Scope.Sink;
        try { sink($"[{level}] {text}"); }
        catch (IOException) { }
    }
}
