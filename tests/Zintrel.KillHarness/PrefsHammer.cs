using ZT.Common;
using ZT.Platform.Storage;

namespace ZT.KillHarness;

/// <summary>Saves preferences through the runtime's store as fast as it allows, saying on stdout what each finished save holds.</summary>
/// <remarks>
/// Each pass writes the settings record, then the counter, then a note whose length changes every time,
/// so a torn or half-renamed file cannot pass for a whole one.
/// </remarks>
internal static class PrefsHammer
{
    public const string CountKey = "hammer.count";
    public const string NoteKey = "hammer.note";
    public const string SettingsKey = "Settings";

    public static string RoundKey(int round) => "hammer.round." + round;

    public static string Note(int n) => $"note {n} " + new string((char)('a' + n % 26), n % 700);

    public static float Music(int n) => n % 101 / 100f;

    public static float Sound(int n) => (100 - n % 101) / 100f;

    public static int Run(string dataDir, int round)
    {
        // the store reports a failed save only through its log; a failure means nothing after it was committed
        var store = new PreferencesStore(Path.Combine(dataDir, "prefs.json"), line =>
        {
            Console.Out.WriteLine("log " + line);
            if (line.Contains("could not save", StringComparison.Ordinal)) Console.Out.WriteLine("failed");
        });
        store.SetInt(RoundKey(round), round);
        Console.Out.WriteLine("round " + round);

        int n = store.GetInt(CountKey);
        while (true)
        {
            n++;
            var record = new SettingsData();
            record.SetMusicVolume(Music(n));
            record.SetSoundVolume(Sound(n));
            record.SetVibration(n % 2 == 0);
            store.SetString(SettingsKey, record.ToJson());
            store.SetInt(CountKey, n);
            store.SetString(NoteKey, Note(n));
            Console.Out.WriteLine("count " + n);
        }
    }
}
