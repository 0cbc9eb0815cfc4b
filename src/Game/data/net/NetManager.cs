using System.Reflection;
using System.Runtime.InteropServices;
using Protocol;
using Game.App;
using Game.Data;

namespace Game.Data.Net;

/// <summary>
/// The long-lived client of the game server. Callers start one request, wait frame by frame while
/// <see cref="IsLoading"/> holds, then read <see cref="IsSuccess"/> and, after a failure, <see cref="GameErrorCode"/>.
/// The endpoint operations are thin senders over <see cref="Get"/>, <see cref="Post"/> and <see cref="Put"/>.
/// The running request is finished from the per-frame update, so reply handlers run on the main thread.
/// </summary>
public sealed partial class NetManager : SingletonComponent<NetManager>
{
    public const int TimeOutSec = 10;
    public const string PutBodyDataEmpty = ProtocolJson.EmptyBody;
    public const int LibraryStarMax = 3;

    /// <summary>The embedded local server, until the desktop start-up says where it really listens.</summary>
    public const string DefaultDomain = "http://127.0.0.1:5080/";

    private static string s_domain = DefaultDomain;

    private NetClient? m_client;

    private ResponseLoginData m_responseLoginData = new();
    private ResponseUserData m_responseUserData = new();
    private ResponseUserMonsters m_responseUserMonsterData = new();
    private ResponseLibraryItems m_responseLibraryItemData = new();
    private ResponseShopData m_responseShopData = new();
    private ResponseItemData m_responseItemData = new();
    private ResponseStageData m_responseStageData = new();
    private ResponseUserVideoAdsData m_responseUserVideoAdsData = new();
    private ResponseInheritCodeData m_responseInheritCodeData = new();
    private ResponseConfigsData m_responseConfigsData = new();

    // Made on first use, so a test can put in its own before any request.
    private NetClient Client => m_client ??= UseClient(new NetClient(TimeSpan.FromSeconds(TimeOutSec)));

    internal NetClient UseClient(NetClient client)
    {
        m_client?.Dispose();
        client.UserAgent = GenerateUserAgent();
        m_client = client;
        return client;
    }

    /// <summary>
    /// Base URL of the server; every path is appended to it. A missing trailing "/" is added.
    /// Only absolute http(s) addresses are taken.
    /// </summary>
    public static string Domain
    {
        get => s_domain;
        set
        {
            if (!IsServerAddress(value))
            {
                throw new ArgumentException("The server address must be an absolute http(s) URL without query.", nameof(value));
            }
            s_domain = value.EndsWith('/') ? value : value + "/";
        }
    }

    /// <summary>Whether <see cref="Domain"/> takes the address: an absolute http or https URL without query or fragment.</summary>
    public static bool IsServerAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    /// <summary>The full URL of a server path such as "configs/".</summary>
    public static string GetUrl(string path) => Domain + path.TrimStart('/');

    public bool IsLoading => Client.IsLoading;
    public bool IsSuccess => Client.IsSuccess;
    public long HttpStatusCode => Client.HttpStatusCode;
    public string DownloadHandlerText => Client.DownloadHandlerText;
    public ResponseErrorData? ErrorData => Client.ErrorData;

    /// <summary>The last failure's code, -1 when it had no readable error body. Not to be read after a success.</summary>
    public EGameErrorCode GameErrorCode => Client.GameErrorCode;

    public DateTime ServerNowTimeUTC => Client.ServerNowTimeUTC;

    public ResponseLoginData LoginData => m_responseLoginData;
    public ResponseUserData UserData => m_responseUserData;
    public ResponseUserMonsters UserMonsterData => m_responseUserMonsterData;
    public ResponseLibraryItems LibraryItemData => m_responseLibraryItemData;
    public ResponseShopData ShopData => m_responseShopData;
    public ResponseItemData ItemData => m_responseItemData;
    public ResponseStageData StageData => m_responseStageData;
    public ResponseUserVideoAdsData UserVideoAdsData => m_responseUserVideoAdsData;
    public ResponseInheritCodeData InheritCodeData => m_responseInheritCodeData;
    public ResponseConfigsData ConfigsData => m_responseConfigsData;

    /// <summary>A GET with the bearer token (always sent, even when empty).</summary>
    public bool Get(string token, string url, ResponseJsonCallback handler) => Client.Get(token, url, handler);

    /// <summary>
    /// The log-in POST: one form field, the device id. On success the reply becomes <see cref="LoginData"/>; a reply
    /// without a token is unreadable and ends as a failure with code -1.
    /// </summary>
    public bool Post(string url, string uuid) =>
        Client.PostForm(url, [new KeyValuePair<string, string>(DeviceId.FormField, uuid)], ReadLoginReply);

    /// <summary>A PUT of the JSON text as is; signed when the token is not empty.</summary>
    public bool Put(string token, string url, string body, ResponseJsonCallback? handler) => Client.Put(token, url, body, handler);

    /// <summary>A PUT of a record in the wire form: the text written is the text signed.</summary>
    public bool Put<T>(string token, string url, T body, ResponseJsonCallback? handler) where T : class =>
        Client.Put(token, url, ProtocolJson.Serialize(body), handler);

    /// <summary>For reply handlers: the reply body as a record. Throws when the body is not that record.</summary>
    public T ReadReply<T>() where T : class => ProtocolJson.Deserialize<T>(Client.DownloadHandlerText);

    /// <summary>For reply handlers: a bare-array reply body. Throws when the body is not an array of that record.</summary>
    public List<T> ReadReplyList<T>() where T : class => ProtocolJson.DeserializeList<T>(Client.DownloadHandlerText);

    /// <summary>For the full user-data handler: learn the server clock from the reply's <c>server_time</c>.</summary>
    public bool SetServerTime(string serverTime) => Client.SetServerTime(serverTime);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_responseLoginData = new ResponseLoginData();
        m_responseUserData = new ResponseUserData();
        m_responseShopData = new ResponseShopData();
    }

    // Finishes the running request once its reply is in; handlers thus run in the frame loop.
    protected override void OnUpdate() => Client.Poll();

    protected override void OnDestroy()
    {
        m_client?.Dispose();
        base.OnDestroy();
    }

    public static string GenerateUserAgent() =>
        GenerateUserAgent(RuntimeInformation.OSDescription, "Desktop", AppVersion());

    public static string GenerateUserAgent(string operatingSystem, string deviceModel, string appVersion) =>
        "System/[operatingSystem] Model/[deviceModel] ZOR/[appVer]"
            .Replace("[operatingSystem]", operatingSystem, StringComparison.Ordinal)
            .Replace("[deviceModel]", deviceModel, StringComparison.Ordinal)
            .Replace("[appVer]", appVersion, StringComparison.Ordinal);

    private static string AppVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(NetManager).Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3);
        // The server reads a plain dotted number after "ZOR/"; build metadata and pre-release tags are dropped.
        int end = 0;
        while (end < (version?.Length ?? 0) && (char.IsAsciiDigit(version![end]) || version[end] == '.')) end++;
        string number = version is null ? "" : version[..end].Trim('.');
        return number.Length == 0 ? "1.0.0" : number;
    }

    private void ReadLoginReply()
    {
        var login = ReadReply<ResponseLoginData>();
        if (login.access_token.Length == 0) throw new InvalidDataException("The log-in reply carries no token.");
        m_responseLoginData = login;
    }
}
