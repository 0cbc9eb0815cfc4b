using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Outgame;

/// <summary>
/// A cell of either book's grid: a frame by the entry's colour and its picture once unlocked, else a question
/// mark; a badge while a star reward waits; and the stars already taken. The book says what its entry is.
/// </summary>
public abstract class BookWindowCell : Component
{
    public UIText? m_questionIconImage;
    public UIImage? m_rewardBatch;
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIButton? m_button;
    protected bool m_isUnlock;

    public bool IsUnlock => m_isUnlock;
    public bool IsRewardBadgeShown => m_rewardBatch?.Owner.ActiveSelf ?? false;
    public bool IsQuestionShown => m_questionIconImage?.Owner.ActiveSelf ?? false;
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    /// <summary>The frames, one per colour the book knows.</summary>
    protected abstract UIImage?[] Frames { get; }

    /// <summary>The picture of the entry.</summary>
    protected abstract Component? Picture { get; }

    /// <summary>Whether the cell stands for an entry of the book (an empty cell does not).</summary>
    protected abstract bool HasEntry { get; }

    /// <summary>Whether the stars are drawn at all for this cell.</summary>
    protected abstract bool DrawsStars { get; }

    /// <summary>Whether one of the entry's stars is earned and its reward not yet taken.</summary>
    protected abstract bool IsRewardWaiting();

    /// <summary>The server's flag of star 0 to 2, 0 when the entry has none.</summary>
    protected abstract int StarFlag(int star);

    protected abstract void OnClickCell();

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickCell;
    }

    /// <summary>
    /// Shows the cell for its lock: the frame of <paramref name="frame"/> and the picture for an unlocked entry
    /// that has one, the question mark otherwise; then the badge and the stars.
    /// </summary>
    protected void ShowFace(bool isUnlock, bool hasPicture, int frame)
    {
        m_isUnlock = isUnlock;
        var frames = Frames;
        foreach (var f in frames) f?.Owner.SetActive(false);
        bool shown = hasPicture && isUnlock;
        if (shown && frame >= 0 && frame < frames.Length) frames[frame]?.Owner.SetActive(true);
        Picture?.Owner.SetActive(shown);
        m_questionIconImage?.Owner.SetActive(!shown);
        UpdateRewardBatchVisible();
        UpdateStarIconVisible();
    }

    public void UpdateRewardBatchVisible() => m_rewardBatch?.Owner.SetActive(m_isUnlock && HasEntry && IsRewardWaiting());

    /// <summary>Star k is drawn exactly when its flag says its reward was taken.</summary>
    public void UpdateStarIconVisible()
    {
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
        if (!DrawsStars) return;
        for (int k = 0; k < m_starImages.Length; k++) m_starImages[k]?.Owner.SetActive(StarFlag(k) == 2);
    }

    /// <summary>
    /// The cell's template: the shared frames, question mark, badge and stars, the book's own picture from
    /// <paramref name="picture"/> just above the frames, bound to a cell of type <typeparamref name="TCell"/>.
    /// </summary>
    protected static void BuildCellTemplate<TCell, TPicture>(SceneObject root, Color[] frameColors, Func<SceneObject, TPicture> picture,
        Action<TCell, UIImage?[], TPicture> bind) where TCell : BookWindowCell, new() where TPicture : Component
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(bind);
        var parts = BookLayout.Cell(root, frameColors);
        var image = picture(root);
        image.Transform.SetSiblingIndex(parts.Frames.Length + 1);
        root.AddComponent<TCell>(c =>
        {
            c.m_button = parts.Button;
            c.m_questionIconImage = parts.Question;
            c.m_rewardBatch = parts.Badge;
            c.m_starImages = parts.Stars;
            bind(c, parts.Frames, image);
        });
    }
}
