namespace Engine.Net;

/// <summary>Where a request URL points: an http(s) URI, a local file, or nothing usable (with the reason).</summary>
internal readonly struct WebRequestTarget
{
    private WebRequestTarget(Uri httpUri, string filePath, string error)
    {
        HttpUri = httpUri;
        FilePath = filePath;
        Error = error;
    }

    public Uri HttpUri { get; }

    public string FilePath { get; }

    public string Error { get; }

    /// <summary>
    /// Classifies a URL. "file:///abs" and "file:////abs" both name /abs (the second is what a data
    /// folder URL built as "file:///" + an absolute path looks like); percent escapes are decoded.
    /// Text without a scheme is a local path, absolute or relative to the working directory.
    /// </summary>
    public static WebRequestTarget Parse(string url)
    {
        string scheme = SchemeOf(url);
        if (scheme == null)
        {
            return FromLocalPath(url);
        }
        switch (scheme)
        {
            case "http":
            case "https":
                if (Uri.TryCreate(url, UriKind.Absolute, out Uri uri) && !string.IsNullOrEmpty(uri.Host))
                {
                    return new WebRequestTarget(uri, null, null);
                }
                return new WebRequestTarget(null, null, $"Malformed URL: {url}");
            case "file":
                return FromFileUrl(url);
            default:
                return new WebRequestTarget(null, null, $"Unsupported URL scheme \"{scheme}\": {url}");
        }
    }

    /// <summary>The lower-cased scheme, or null when the text has none (a plain path, "C:\x" included).</summary>
    private static string SchemeOf(string url)
    {
        int colon = url.IndexOf(':');
        if (colon < 2)
        {
            // No colon, or a single letter before it: a Windows drive, not a scheme.
            return null;
        }
        for (int i = 0; i < colon; i++)
        {
            char c = url[i];
            bool ok = char.IsAsciiLetter(c) || (i > 0 && (char.IsAsciiDigit(c) || c == '+' || c == '-' || c == '.'));
            if (!ok)
            {
                return null;
            }
        }
        string scheme = url.Substring(0, colon).ToLowerInvariant();
        // "name:rest" without "//" is only a scheme for file:; anything else is treated as a path.
        if (scheme != "file" && !url.AsSpan(colon + 1).StartsWith("//"))
        {
            return null;
        }
        return scheme;
    }

    private static WebRequestTarget FromFileUrl(string url)
    {
        string rest = url.Substring("file:".Length);
        int cut = rest.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0)
        {
            rest = rest.Substring(0, cut);
        }
        try
        {
            rest = Uri.UnescapeDataString(rest);
        }
        catch (UriFormatException)
        {
            return new WebRequestTarget(null, null, $"Malformed URL: {url}");
        }

        int slashes = 0;
        while (slashes < rest.Length && (rest[slashes] == '/' || rest[slashes] == '\\'))
        {
            slashes++;
        }
        string body = rest.Substring(slashes);
        if (slashes == 2)
        {
            // file://host/path: the local host names this machine.
            int end = body.IndexOf('/');
            string host = end < 0 ? body : body.Substring(0, end);
            if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                body = end < 0 ? string.Empty : body.Substring(end + 1);
            }
            else if (OperatingSystem.IsWindows() && !IsDrivePath(body))
            {
                return FromLocalPath("//" + body);
            }
        }
        if (body.Length == 0)
        {
            return new WebRequestTarget(null, null, $"Malformed URL: {url}");
        }
        if (IsDrivePath(body))
        {
            return FromLocalPath(body);
        }
        return FromLocalPath("/" + body);
    }

    private static bool IsDrivePath(string path) =>
        path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':';

    private static WebRequestTarget FromLocalPath(string path)
    {
        try
        {
            return new WebRequestTarget(null, Path.GetFullPath(path), null);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new WebRequestTarget(null, null, $"Malformed path \"{path}\": {ex.Message}");
        }
    }
}
