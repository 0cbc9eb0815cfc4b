using Engine.Assets;
using Protocol;

namespace Game.App;

/// <summary>Groups hosted by the game server under base/&lt;label&gt;/ with base/&lt;label&gt;/manifest.json.</summary>
public sealed class ServerAssetGroups : IAssetGroupHost, IDisposable
{
    /// <summary>
    /// The most a group's manifest is read to: a listed file takes some 250 bytes, so this holds some
    /// sixteen thousand of them; a larger reply fails the group instead of filling memory.
    /// </summary>
    public const int MaxManifestBytes = 4 * 1024 * 1024;

    private readonly HttpClient m_client;
    private readonly TimeSpan m_timeout;

    public ServerAssetGroups(Uri baseUrl, TimeSpan? timeout = null)
    {
        if (!baseUrl.IsAbsoluteUri || (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The asset server must be an http or https URL.", nameof(baseUrl));
        string s = baseUrl.AbsoluteUri;
        BaseUrl = new Uri(s.EndsWith('/') ? s : s + "/");
        m_timeout = timeout ?? TimeSpan.FromSeconds(30);
        m_client = new HttpClient { Timeout = m_timeout };
    }

    public Uri BaseUrl { get; }

    public async Task<AssetGroup> ReadGroupAsync(string label, CancellationToken cancel)
    {
        // the body is read by hand, so that the client's time-out covers it too and it stops at the bound
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(m_timeout);
        try
        {
            return await ReadManifestAsync(label, timer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new IOException($"The manifest of '{label}' did not come within {m_timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s.");
        }
    }

    private async Task<AssetGroup> ReadManifestAsync(string label, CancellationToken cancel)
    {
        using var response = await m_client.GetAsync(GroupUrl(label, ApiRoutes.AssetManifestFile), HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new IOException($"The asset server answered {((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)} for the manifest of '{label}'.");
        if (response.Content.Headers.ContentLength > MaxManifestBytes) throw TooLarge(label);
        using var body = new MemoryStream();
        await using (var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
        {
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxManifestBytes) throw TooLarge(label);
                body.Write(buffer, 0, read);
            }
        }
        string json = System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length).TrimStart('\uFEFF');
        return AssetManifest.Parse(json).Find(label) ?? throw new InvalidDataException($"The manifest of '{label}' describes another group.");
    }

    private static InvalidDataException TooLarge(string label) =>
        new($"The manifest of '{label}' is larger than {MaxManifestBytes / (1024 * 1024)} MiB.");

    /// <summary>
    /// Reads a group's manifest once, off the caller's thread, and forgets it. A process's first request
    /// pays for readying the request path on both ends (a local server's too); warmed up while the
    /// window opens, the title's own first reads do not. A failure here is of no account: the real
    /// read meets and reports its own.
    /// </summary>
    public Task WarmUpAsync(string label) => Task.Run(async () =>
    {
        try
        {
            await ReadGroupAsync(label, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or HttpRequestException or InvalidDataException or FormatException or OperationCanceledException or ObjectDisposedException)
        {
        }
    });

    public IAssetSource SourceFor(string label) => new HttpAssetSource(GroupUrl(label, ""), m_client);

    private Uri GroupUrl(string label, string file)
    {
        if (!AssetListing.IsListedName(label)) throw new ArgumentException($"Refused asset group '{label}'.", nameof(label));
        return new Uri(BaseUrl, Uri.EscapeDataString(label) + "/" + file);
    }

    public override string ToString() => "server " + BaseUrl;

    public void Dispose() => m_client.Dispose();
}
