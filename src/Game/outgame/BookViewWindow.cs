using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The detail window both books are: the entry's model under the book camera in its colour's frame, its name and
/// description, and the three stars. Opening it claims every star whose reward waits, in star order: the claim,
/// a fresh copy of the book, the star's flight and the diamond notice, then the next star; when none is left the
/// close button shows. The book says what its entry is, which requests it sends and what more its detail does.
/// </summary>
public abstract class BookViewWindow<TState> : Component where TState : struct, Enum
{
    /// <summary>
    /// The states both details share, by value: each book's own state type names these same six first, with
    /// these values, and its own after them.
    /// </summary>
    protected enum EStep { Init = 0, RewardCheck = 1, RewardServer = 2, FetchBook = 3, RewardStar = 4, Show = 5 }

    public UIImage?[] m_frameImages = Array.Empty<UIImage?>();
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIRect? m_starEffectRootRT;
    public SceneObject? m_starImageEffectObject;
    public float m_defaultCameraAngle = 20f;
    protected TState m_state;
    protected int m_checkRewardID;

    public TState State => m_state;
    public bool IsCloseButtonShown => m_closeButton?.Owner.ActiveSelf ?? false;
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    /// <summary>The description, one text per language.</summary>
    protected abstract UIText?[] DescriptionTexts { get; }

    /// <summary>The holder of the model and its backdrop while the detail is open.</summary>
    protected abstract SceneObject? ViewParent { get; }

    /// <summary>How a warning names the entry.</summary>
    protected abstract string EntryName { get; }

    /// <summary>The server's flag of star 0 to 2, 0 when the entry has none.</summary>
    protected abstract int StarFlag(int star);

    /// <summary>Sends the claim of star 1 to 3 of the entry.</summary>
    protected abstract bool? SendReward(int starNumber);

    /// <summary>Sends the fetch of the book.</summary>
    protected abstract bool? SendFetchBook();

    /// <summary>The diamond notice of star 0 to 2, done when the player has closed it.</summary>
    protected abstract IEnumerator StarNotice(int star);

    /// <summary>Tells the grid that the detail closes.</summary>
    protected abstract void InvokeCloseCallback();

    /// <summary>What a state of the book's own starts.</summary>
    protected virtual void OnChangeState(TState state) { }

    protected static TState StateOf(EStep step) => (TState)Enum.ToObject(typeof(TState), (int)step);

    protected bool IsIn(EStep step) => Convert.ToInt32(m_state, CultureInfo.InvariantCulture) == (int)step;

    protected override void OnCreate()
    {
        OutgameLayout.ShowDeviceLanguage(DescriptionTexts);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    protected override void OnUpdate() => CameraManager.Instance?.UpdateBookCameraInput();

    /// <summary>
    /// The start of every opening: the book camera of <paramref name="cameraType"/> drawing into the raw image,
    /// only the frame of <paramref name="frame"/>, no close button and no stars yet.
    /// </summary>
    protected void BeginInit(CameraManager.ECameraType cameraType, UIRawImage? raw, int frame)
    {
        var camera = CameraManager.Instance;
        camera?.Init(cameraType);
        if (raw != null) raw.Texture = camera?.m_homeBookCameraRenderTexture;
        foreach (var f in m_frameImages) f?.Owner.SetActive(false);
        if (frame >= 0 && frame < m_frameImages.Length) m_frameImages[frame]?.Owner.SetActive(true);
        m_closeButton?.Owner.SetActive(false);
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
    }

    /// <summary>The description in the game language; Japanese breaks its lines by the Japanese rules.</summary>
    protected void ShowDescription(string key)
    {
        var description = OutgameLayout.DeviceLanguageText(DescriptionTexts);
        if (description == null) return;
        string text = TextData.GetText(key);
        if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
        {
            (description.GetComponent<JapaneseLineBreakText>() ?? description.Owner.AddComponent<JapaneseLineBreakText>()).SetText(text);
        }
        else
        {
            description.Text = text;
        }
    }

    /// <summary>Points the book camera at once at the model's root, raised by the entry's pivot, at the entry's size.</summary>
    protected void AimCamera(Vector3 root, float pivotY, float orthoSize)
    {
        var camera = CameraManager.Instance;
        camera?.SetRootPosition(root + new Vector3(0f, pivotY, 0f), false);
        camera?.SetRootCameraRotate(0f);
        camera?.SetPlayerCameraAngle(m_defaultCameraAngle);
        camera?.LookAtBookCameraTarget();
        camera?.SetBookCameraOrthoSize(orthoSize);
    }

    public void ChangeState(TState state)
    {
        m_state = state;
        switch ((EStep)Convert.ToInt32(state, CultureInfo.InvariantCulture))
        {
            case EStep.RewardCheck: RewardCheck(); break;
            case EStep.RewardServer:
                StartRoutine(BookLayout.Request(() => SendReward(m_checkRewardID + 1), ok =>
                {
                    if (!ok) return;
                    UIUserStatusManager.Instance?.UpdateUserStatus(true);
                    ChangeState(StateOf(EStep.FetchBook));
                }));
                break;
            case EStep.FetchBook: StartRoutine(FetchBook(StateOf(EStep.RewardStar))); break;
            case EStep.RewardStar: StartRoutine(RewardStar()); break;
            case EStep.Show: m_closeButton?.Owner.SetActive(true); break;
            default: OnChangeState(state); break;
        }
    }

    /// <summary>Fetches the book again, then goes on to <paramref name="next"/>.</summary>
    protected IEnumerator FetchBook(TState next) =>
        BookLayout.Request(SendFetchBook, ok =>
        {
            if (ok) ChangeState(next);
        });

    /// <summary>Taken stars are drawn, stars not earned skipped; the first whose reward waits is claimed.</summary>
    private void RewardCheck()
    {
        while (m_checkRewardID <= 2)
        {
            int k = m_checkRewardID;
            switch (BookLayout.StarStep(StarFlag(k), EntryName))
            {
                case BookLayout.EStarStep.Draw:
                    m_starImages[k]?.Owner.SetActive(true);
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Skip:
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Claim:
                    ChangeState(StateOf(EStep.RewardServer));
                    return;
            }
        }
        ChangeState(StateOf(EStep.Show));
    }

    private IEnumerator RewardStar()
    {
        int k = m_checkRewardID;
        if (m_starImages[k] is { } star) yield return BookLayout.StarFlight(star, m_starEffectRootRT, m_starImageEffectObject);
        yield return StarNotice(k);
        m_checkRewardID = k + 1;
        ChangeState(StateOf(EStep.RewardCheck));
    }

    public void OnClickCloseButton()
    {
        if (!IsIn(EStep.Show)) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        CloseWindow();
    }

    /// <summary>The grid hears of it first; then the model and the window go.</summary>
    protected void CloseWindow()
    {
        InvokeCloseCallback();
        if (ViewParent.IsAlive()) Objects.Destroy(ViewParent!);
        Objects.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        if (ViewParent.IsAlive()) Objects.Destroy(ViewParent!);
    }

    /// <summary>Binds the shared layout of the detail to a window of type <typeparamref name="TView"/>, then the book's own parts.</summary>
    private protected static void BindViewTemplate<TView>(SceneObject root, BookDetailLayout.Parts detail, Action<TView> bind)
        where TView : BookViewWindow<TState>, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(detail);
        ArgumentNullException.ThrowIfNull(bind);
        root.AddComponent<TView>(w =>
        {
            w.m_frameImages = detail.Frames;
            w.m_starImages = detail.Stars;
            w.m_starEffectRootRT = detail.StarEffectRoot;
            w.m_starImageEffectObject = detail.Burst;
            w.m_closeButton = detail.Close;
            w.m_closeButtonText = detail.CloseCaption;
            bind(w);
        });
    }
}
