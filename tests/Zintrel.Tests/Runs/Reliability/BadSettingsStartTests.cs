using System.Text;
using System.Text.Json;
using ZT.Audio;
using ZT.Common;

namespace ZT.Tests.Runs.Reliability;

/// <summary>A spoiled settings record: the game still starts, can still be steered, plays at sane volumes and says what it ignored.</summary>
public class BadSettingsStartTests
{
    /// <summary>The record, and what the log must then say (null: nothing is wrong with it).</summary>
    public static TheoryData<string, string, string> Records => new()
    {
        { "empty", "", null },
        { "truncated", "{\"music\":0.25,\"sound\":0.", "not a JSON object" },
        { "not JSON", "music=0.25", "not a JSON object" },
        { "a list, not an object", "[0.25,0.5,1,true]", "not a JSON object" },
        { "wrong types", "{\"music\":\"loud\",\"sound\":true,\"controls\":\"2\",\"vibration\":1}", "\"music\":\"loud\", \"sound\":true, \"controls\":\"2\", \"vibration\":1" },
        { "NaN", "{\"music\":NaN,\"sound\":1.0,\"controls\":1,\"vibration\":true}", "not a JSON object" },
        { "huge numbers", "{\"music\":1e39,\"sound\":-1e39,\"controls\":99999999999,\"vibration\":true}", "\"music\":1e39, \"sound\":-1e39, \"controls\":99999999999" },
        { "no such control scheme", "{\"music\":0.4,\"sound\":1.0,\"controls\":7,\"vibration\":true}", "\"controls\":7" },
        { "out of range volumes", "{\"music\":5.0,\"sound\":-3.0,\"controls\":0,\"vibration\":true}", "\"controls\":0" },
        // a record this long makes the whole preferences file too big to be ours: it is set aside as a whole
        { "10 MB long", "{\"music\":0.25,\"padding\":\"" + new string(' ', 10 * 1024 * 1024) + "\"}", "larger than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_game_plays_with_usable_settings_keeps_the_record_and_logs_what_it_ignored(string kind, string record, string logged)
    {
        using var dir = new OwnedDataDir();
        byte[] original = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, object> { ["TutorialFinished"] = 1, ["Settings"] = record }));
        File.WriteAllBytes(dir.File("prefs.json"), original);

        using var start = new PlayableRun(dir.Path);

        // the snake only answers a finger with a control scheme the game knows
        Assert.True(start.PlaysAndEats(), $"{kind}: the snake never started or never ate");
        var settings = Settings.GetInstance().GetSettings();
        Assert.True(Enum.IsDefined(settings.GetControls()), $"{kind}: controls {(int)settings.GetControls()}");
        var audio = start.Game.Find<AudioManager>();
        Assert.InRange(audio._musicSource.Volume, 0f, 1f);
        Assert.InRange(audio._soundSource.Volume, 0f, 1f);
        // starting and playing changes no setting, so nothing may have been rewritten
        Assert.True(start.Keeps(original), $"{kind}: the record the player had is gone");
        if (logged != null) Assert.Contains(logged, start.Log);
        else Assert.DoesNotContain("settings", start.Log);
    }
}
