/*
 * Downloads manifest files by name from below a base URL. The constructor normalises the URL and
 * settles who owns the HttpClient; OpenAsync then checks the name, sends the request and hands
 * back the body as a stream for the caller to dispose.
 */
namespace Engine.Assets;

/// <summary>Files under a base URL over HTTP(S); anything but a 2xx answer is a failure.</summary>
public sealed class HttpAssetSource : IAssetSource, IDisposable
{
    private readonly HttpClient m_client;
    private readonly bool m_ownsClient;

    public HttpAssetSource(Uri baseUrl, HttpClient? client = null, TimeSpan? timeout = null)
    {
        if (!baseUrl.IsAbsoluteUri || (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The asset server must be an http or https URL.", nameof(baseUrl));
        string s = baseUrl.AbsoluteUri;
        BaseUrl = new Uri(s.EndsWith('/') ? s : s + "/");
        m_ownsClient = client == null;
        // The timeout applies only to a client created here; a supplied client keeps its own
        // settings and is not disposed.
        m_client = client ?? new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    public Uri BaseUrl { get; }

    public async Task<Stream> OpenAsync(string name, CancellationToken cancel)
    {
        if (!AssetManifest.IsSafeFileName(name)) throw new ArgumentException($"Refused asset name '{name}'.", nameof(name));
        var url = new Uri(BaseUrl, Uri.EscapeDataString(name));
        // Returns once the headers are in, so a large body is streamed instead of buffered whole.
        var response = await m_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            int code = (int)response.StatusCode;
            response.Dispose();
            throw new IOException($"The asset server answered {code.ToString(System.Globalization.CultureInfo.InvariantCulture)} for '{name}'.");
        }
        return await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
    }

    public override string ToString() => "server " + BaseUrl;

    public void Dispose()
    {
        if (m_ownsClient) m_client.Dispose();
    }
}
