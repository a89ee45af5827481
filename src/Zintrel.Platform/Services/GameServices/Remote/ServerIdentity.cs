using System.Text.Json;
using ZT.Platform.Storage;

namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>The player's identity on one server, kept in the data folder in a file only the player can read.</summary>
internal sealed record ServerIdentity(string Server, long PlayerId, string Name, string Token)
{
    public const string FileName = "server-player.json";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The identity kept for <paramref name="server"/>, or null (none, another server's, or unreadable).</summary>
    public static ServerIdentity Load(string dataDir, string server)
    {
        string path = Path.Combine(dataDir, FileName);
        if (DataFile.KindOf(path) != EntryKind.File) return null;
        try
        {
            if (!DataFile.TryReadAtMost(path, 8 * 1024, out var bytes)) return null;
            var id = JsonSerializer.Deserialize<ServerIdentity>(bytes, JsonSerializerOptions.Web);
            return id != null && id.Server == server && id.PlayerId > 0 && !string.IsNullOrEmpty(id.Token) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    /// <summary>Replaces the file in one rename; the new file is the owner's only from its first byte.</summary>
    public void Save(string dataDir) =>
        DataFile.WriteReplacing(Path.Combine(dataDir, FileName), JsonSerializer.SerializeToUtf8Bytes(this, JsonSerializerOptions.Web), OwnerOnly);

    // the token stays out of logs and traces
    public override string ToString() => $"player {PlayerId} on {Server}";
}
