using Piano.Platform;

namespace Piano.Online;

/// <summary>Chooses the resolver back end once, at start.</summary>
public static class ResolverBackEnds
{
    /// <summary>The service at <paramref name="serviceAddress"/> if given, else yt-dlp on PATH, else one that fails (said once in the log).</summary>
    public static IResolverBackEnd Choose(string? serviceAddress, Log log, ResolverLimits? limits = null, string? path = null)
    {
        if (!string.IsNullOrWhiteSpace(serviceAddress))
            return new HttpResolverBackEnd(new Uri(serviceAddress, UriKind.Absolute), limits);
        var program = YtDlpResolverBackEnd.FindOnPath(path);
        if (program is not null) return new YtDlpResolverBackEnd(program, limits);
        log.Warning(UnavailableResolverBackEnd.Reason);
        return new UnavailableResolverBackEnd();
    }
}
