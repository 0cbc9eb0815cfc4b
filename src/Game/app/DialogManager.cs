
/*
 * Provides the game's dialogs from one singleton component. On creation it registers the four
 * templates, fetches them and builds the shared message dialog, hidden, under its own object. The
 * diamond and review dialogs are instead built on request by their Create methods and destroyed by
 * the matching Delete methods. For the Kiyaku dialog it only hands out the template, and whoever
 * takes that makes the instance.
 */
using Engine.Assets;
using Engine.SceneGraph;

namespace Game.App;

/// <summary>
/// The long-lived dialog service: owns the shared message dialog and the templates of the
/// terms, book reward and store review dialogs.
/// </summary>
public sealed class DialogManager : SingletonComponent<DialogManager>
{
    /// <summary>
    /// Each path is both the key a template is registered under and the key it is fetched by.
    /// </summary>
    public const string MessageDialogPath = "UI/Common/MessageDialog/UI_MessageDialog";
    public const string DiamondDialogPath = "UI/Common/MessageDialog/UI_MessageDialogDiamond";
    public const string ReviewDialogPath = "UI/Common/MessageDialog/UI_MessageDialogReview";
    public const string KiyakuDialogPath = "UI/Common/MessageDialog/UI_MessageDialogKiyaku";

    public Template? m_uiMessageDialogPrefab;
    public Template? m_uiMessageDialogDiamondPrefab;
    public Template? m_uiMessageDialogReviewPrefab;
    public Template? m_uiMessageDialogKiyakuPrefab;
    private UIMessageDialog? m_uiMessageDialogClass;
    private UIMessageDialogDiamond? m_uiMessageDialogDiamondClass;
    private UIMessageDialogReview? m_uiMessageDialogReviewClass;

    public UIMessageDialog? UIMessageDialogClass => m_uiMessageDialogClass;
    public Template? UIMessageDialogDiamondPrefab => m_uiMessageDialogDiamondPrefab;
    public Template? UIMessageDialogKiyakuPrefab => m_uiMessageDialogKiyakuPrefab;

    /// <summary>Registers the dialog templates under their resource paths (once per process).</summary>
    public static void RegisterTemplates()
    {
        // The four templates are registered together, so finding the first one stands for them
        // all. A template added below is covered by the same check.
        if (Resources.IsRegistered(MessageDialogPath)) return;
        Templates.Register(MessageDialogPath, UIMessageDialog.BuildTemplate);
        Templates.Register(DiamondDialogPath, UIMessageDialogDiamond.BuildTemplate);
        Templates.Register(ReviewDialogPath, UIMessageDialogReview.BuildTemplate);
        Templates.Register(KiyakuDialogPath, UIMessageDialogKiyaku.BuildTemplate);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Has to come before the lookups below, which find the templates by the paths registered
        // here.
        RegisterTemplates();
        // A template already assigned to the field is kept; only an empty field is filled from the
        // registry.
        m_uiMessageDialogPrefab ??= Templates.Get(MessageDialogPath);
        m_uiMessageDialogDiamondPrefab ??= Templates.Get(DiamondDialogPath);
        m_uiMessageDialogReviewPrefab ??= Templates.Get(ReviewDialogPath);
        m_uiMessageDialogKiyakuPrefab ??= Templates.Get(KiyakuDialogPath);
        var dialog = m_uiMessageDialogPrefab?.Instantiate(Owner.Transform);
        // The component is fetched before the dialog is switched off, and the reference is kept so
        // the same instance serves every message.
        m_uiMessageDialogClass = dialog?.GetComponent<UIMessageDialog>();
        dialog?.SetActive(false);
        m_uiMessageDialogDiamondClass = null;
        m_uiMessageDialogReviewClass = null;
    }

    public UIMessageDialogDiamond? CreateMessageDialogDiamond()
    {
        // The new dialog becomes a child of this object, and the field remembers it for
        // DeleteMessageDialogDiamond. The result is null when there is no template or its root
        // lacks the component.
        m_uiMessageDialogDiamondClass = m_uiMessageDialogDiamondPrefab?.Instantiate(Owner.Transform).GetComponent<UIMessageDialogDiamond>();
        return m_uiMessageDialogDiamondClass;
    }

    public UIMessageDialogReview? CreateMessageDialogReview()
    {
        m_uiMessageDialogReviewClass = m_uiMessageDialogReviewPrefab?.Instantiate(Owner.Transform).GetComponent<UIMessageDialogReview>();
        return m_uiMessageDialogReviewClass;
    }

    public void DeleteMessageDialogDiamond()
    {
        // The dialog may already have been destroyed elsewhere, hence the check. The field is
        // cleared either way, so a second call does nothing.
        if (m_uiMessageDialogDiamondClass.IsAlive()) Objects.Destroy(m_uiMessageDialogDiamondClass!.Owner);
        m_uiMessageDialogDiamondClass = null;
    }

    public void DeleteMessageDialogReview()
    {
        // Follows the same rule as the diamond dialog: destroy only a live instance, then forget
        // it.
        if (m_uiMessageDialogReviewClass.IsAlive()) Objects.Destroy(m_uiMessageDialogReviewClass!.Owner);
        m_uiMessageDialogReviewClass = null;
    }
}
