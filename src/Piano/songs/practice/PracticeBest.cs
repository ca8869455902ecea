using System.Security.Cryptography;
using Piano.Platform;

namespace Piano.Songs.Practice;

/// <summary>
/// The best play-along score of each song, kept in the settings. A song is known by its bytes, so the
/// best stays with its song when the player's own songs come and go and the list numbers change.
/// </summary>
public sealed class PracticeBest(SettingsStore settings)
{
    public const string KeyPrefix = "PracticeBest";

    public static string KeyOf(byte[] song) => KeyPrefix + Convert.ToHexString(SHA256.HashData(song), 0, 4);

    /// <summary>The best kept for <paramref name="song"/>, or null when it was never scored.</summary>
    public int? Of(byte[] song) => Of(KeyOf(song));

    /// <summary>The best kept under a song's <see cref="KeyOf"/> (a big song's bytes take a while to hash), or null.</summary>
    public int? Of(string key) => settings.HasKey(key) ? settings.GetInt(key) : null;

    /// <summary>Keeps <paramref name="points"/> when they beat the best so far; true when they did.</summary>
    public bool Offer(byte[] song, int points) => Offer(KeyOf(song), points);

    public bool Offer(string key, int points)
    {
        if (Of(key) is { } best && best >= points) return false;
        settings.SetInt(key, points);
        return true;
    }
}
