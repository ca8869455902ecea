namespace Piano.Online;

/// <summary>One playlist entry: a full address or a bare video id, and its title.</summary>
public sealed record PlaylistEntry(string Url, string Title);

/// <summary>A playlist's title and the first of its entries in playlist order; <paramref name="Unlisted"/> more were left out.</summary>
public sealed record PlaylistListing(string Title, IReadOnlyList<PlaylistEntry> Entries, int Unlisted);
