using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using ZT.Platform.Services;
using ZT.Platform.Diagnostics;

namespace ZT.Desktop.Audio;

/// <summary>Sends raylib's trace lines and ALSA's error lines to the game's log file instead of the terminal.</summary>
/// <remarks>
/// Without a sound card ALSA alone prints some twenty lines while the audio device is looked for; a player who
/// started the game from a terminal should see none of them, and a bug report should still have them.
/// </remarks>
public static unsafe class NativeLogRoute
{
    private const int LineBytes = 512;
    private static int _installed;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> _vsnprintf;

    /// <summary>Takes over both libraries' messages; safe to call more than once and from any thread.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        _vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        if (OperatingSystem.IsLinux()) RouteAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try { Log.Library("raylib", $"{LevelName(level)}: {Expand(format, args)}"); }
        catch (Exception) { } // nothing may leave a native callback
    }

    // ALSA's handler is variadic: on the 64-bit Linux ABIs the first variadic arguments sit where further fixed ones
    // would, so three of them are read as plain words (its messages use %s and %d, seldom more than two)
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format, nint a0, nint a1, nint a2)
    {
        try
        {
            string text = FormatWords(format, a0, a1, a2);
            string where = function != null ? new string(function) : "?";
            string code = err != 0 ? $" (error {err})" : "";
            Log.Library("alsa", $"{where}: {text}{code}");
        }
        catch (Exception) { }
    }

    private static void RouteAlsa()
    {
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return; // no ALSA, nothing prints
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, void>, int>)setHandler;
        set(&OnAlsaError);
        // the library stays loaded: the handler lives in it
    }

    private static string Expand(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (_vsnprintf == null || args == null) return new string(format);
        byte* buffer = stackalloc byte[LineBytes];
        int n = _vsnprintf(buffer, LineBytes, format, args);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, LineBytes - 1));
    }

    /// <summary>printf's integer and string conversions, enough for ALSA's texts; anything else is left as written.</summary>
    internal static string FormatWords(sbyte* format, nint a0, nint a1, nint a2)
    {
        if (format == null) return "";
        string f = new string(format);
        var words = new[] { a0, a1, a2 };
        int next = 0;
        var sb = new StringBuilder(f.Length + 32);
        for (int i = 0; i < f.Length; i++)
        {
            char c = f[i];
            if (c != '%' || i + 1 >= f.Length) { sb.Append(c); continue; }
            int j = i + 1;
            if (f[j] == '%') { sb.Append('%'); i = j; continue; }
            while (j < f.Length && "-+ #0123456789.lhzjt".IndexOf(f[j]) >= 0) j++;
            if (j >= f.Length || next >= words.Length) { sb.Append(f, i, f.Length - i); break; }
            char conv = f[j];
            nint w = words[next];
            switch (conv)
            {
                case 's': sb.Append(w == 0 ? "(null)" : new string((sbyte*)w)); next++; break;
                case 'd' or 'i':
                    bool wide = f.AsSpan(i, j - i).Contains('l') || f.AsSpan(i, j - i).Contains('z');
                    sb.Append(wide ? ((long)w).ToString() : ((int)w).ToString()); next++; break;
                case 'u' or 'x' or 'X' or 'c' or 'p':
                    sb.Append(conv switch
                    {
                        'x' => ((ulong)w).ToString("x"),
                        'X' => ((ulong)w).ToString("X"),
                        'c' => ((char)(byte)w).ToString(),
                        'p' => "0x" + ((ulong)w).ToString("x"),
                        _ => ((ulong)(uint)w).ToString(),
                    });
                    next++;
                    break;
                default:
                    // a float or anything unknown: its argument is not among the words, so the rest stays raw
                    sb.Append(f, i, f.Length - i);
                    return sb.ToString();
            }
            i = j;
        }
        return sb.ToString();
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "log",
    };

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> FindVsnprintf()
    {
        string lib, name = "vsnprintf";
        if (OperatingSystem.IsLinux()) lib = "libc.so.6";
        else if (OperatingSystem.IsMacOS()) lib = "/usr/lib/libSystem.dylib";
        else if (OperatingSystem.IsWindows()) { lib = "msvcrt.dll"; name = "_vsnprintf"; }
        else return null;
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var fn)) return null;
        return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)fn;
    }
}
