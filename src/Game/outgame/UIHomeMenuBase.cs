/*
 * Gives the home windows a common way to open and close. Open activates the object and starts
 * OpenUpdate, which plays the panels in and ends in Show; Close starts CloseUpdate, which plays
 * them out and then destroys or deactivates the object. OnCreate must run first, as it finds the
 * panels' animations, so an override has to call the base.
 */
using System.Collections;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Outgame;

/// <summary>
/// The base of every home window: a three-state life (opening, shown, closing) and the slide and
/// fade of up to three panels (header, footer, main). A request in the wrong state is ignored.
/// </summary>
public abstract class UIHomeMenuBase : Component
{
    public enum EBaseState { Open = 0, Close = 1, Show = 2 }

    public Canvas? m_canvas;
    public SceneObject? m_headerRootObject;
    public SceneObject? m_footerRootObject;
    public SceneObject? m_mainRootObject;
    protected UIHomeMenuBase? m_homeTopMenuClass;
    /// <summary>
    /// Starts as Close so that the first Open is accepted.
    /// </summary>
    protected EBaseState m_baseState = EBaseState.Close;
    private UIHomeMenuAnimation? m_headerAnimClass;
    private UIHomeMenuAnimation? m_footerAnimClass;
    private UIHomeMenuAnimation? m_mainAnimClass;
    protected bool m_isCloseDestroy;

    public EBaseState BaseState => m_baseState;
    public UIHomeMenuBase? HomeTopMenuClass => m_homeTopMenuClass;
    public int CanvasSortOrder => m_canvas?.SortOrder ?? 0;

    public void Create(UIHomeMenuBase? topMenuClass) => m_homeTopMenuClass = topMenuClass;

    public virtual void Open()
    {
        if (m_baseState != EBaseState.Close) return;
        // Must come before ChangeState, which starts the animation routine only on an object
        // active in the hierarchy.
        Owner.SetActive(true);
        ChangeState(EBaseState.Open);
    }

    public virtual void Close(bool isDestroy)
    {
        if (m_baseState != EBaseState.Show) return;
        // Kept for CloseUpdate, which needs it after the animation has ended.
        m_isCloseDestroy = isDestroy;
        ChangeState(EBaseState.Close);
    }

    protected override void OnCreate()
    {
        // A panel that is missing or has no animation leaves null here and is skipped later.
        m_headerAnimClass = m_headerRootObject?.GetComponent<UIHomeMenuAnimation>();
        m_footerAnimClass = m_footerRootObject?.GetComponent<UIHomeMenuAnimation>();
        m_mainAnimClass = m_mainRootObject?.GetComponent<UIHomeMenuAnimation>();
    }

    public void ChangeState(EBaseState state)
    {
        m_baseState = state;
        switch (state)
        {
            case EBaseState.Open:
                if (Owner.ActiveInHierarchy) StartRoutine(OpenUpdate());
                break;
            case EBaseState.Close:
                if (Owner.ActiveInHierarchy) StartRoutine(CloseUpdate());
                break;
        }
    }

    public IEnumerator OpenUpdate()
    {
        // All three panels start together, but the wait below follows the main one alone; without
        // a main animation the window is in Show at once.
        m_headerAnimClass?.Open();
        m_footerAnimClass?.Open();
        m_mainAnimClass?.Open();
        while (m_mainAnimClass != null && m_mainAnimClass.IsAnimation()) yield return null;
        m_baseState = EBaseState.Show;
    }

    public IEnumerator CloseUpdate()
    {
        m_headerAnimClass?.Hide();
        m_footerAnimClass?.Hide();
        m_mainAnimClass?.Hide();
        while (m_mainAnimClass != null && m_mainAnimClass.IsAnimation()) yield return null;
        // Runs after the main panel has finished hiding, so the slide is not cut off. A
        // deactivated window keeps its contents and can be opened again.
        if (m_isCloseDestroy) Objects.Destroy(Owner);
        else Owner.SetActive(false);
    }
}
