using Engine.Assets;
using Protocol;

namespace Game.App;

/// <summary>Groups hosted by the game server under base/&lt;label&gt;/ with base/&lt;label&gt;/manifest.json.</summary>
public sealed class ServerAssetGroups : IAssetGroupHost, IDisposable
{
    private readonly HttpClient m_client;

    public ServerAssetGroups(Uri baseUrl, TimeSpan? timeout = null)
    {
        if (!baseUrl.IsAbsoluteUri || (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The asset server must be an http or https URL.", nameof(baseUrl));
        string s = baseUrl.AbsoluteUri;
        BaseUrl = new Uri(s.EndsWith('/') ? s : s + "/");
        m_client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    public Uri BaseUrl { get; }

    public async Task<AssetGroup> ReadGroupAsync(string label, CancellationToken cancel)
    {
        using var response = await m_client.GetAsync(GroupUrl(label, ApiRoutes.AssetManifestFile), cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new IOException($"The asset server answered {((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)} for the manifest of '{label}'.");
        string json = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        return AssetManifest.Parse(json).Find(label) ?? throw new InvalidDataException($"The manifest of '{label}' describes another group.");
    }

    public IAssetSource SourceFor(string label) => new HttpAssetSource(GroupUrl(label, ""), m_client);

    private Uri GroupUrl(string label, string file)
    {
        if (!AssetListing.IsListedName(label)) throw new ArgumentException($"Refused asset group '{label}'.", nameof(label));
        return new Uri(BaseUrl, Uri.EscapeDataString(label) + "/" + file);
    }

    public override string ToString() => "server " + BaseUrl;

    public void Dispose() => m_client.Dispose();
}
