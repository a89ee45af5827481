namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>The shared board as the server answered: its top, the player's verified best and rank, and their runs not verified yet (scores as played).</summary>
internal sealed record RemoteBoard(IReadOnlyList<ServerClient.BoardRow> Top, ServerClient.BoardRow Me, IReadOnlyList<long> Verifying);
