using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// Keeps the screens under the UI canvas, opens one exclusive current view that follows the
/// application state, and opens others additively on top of it.
/// Pop-ups that ask the player for an answer take turns: one asked for while another is open waits
/// until that one has closed, and while a full-screen advertisement covers the game every screen asked
/// for waits until it has gone, so nothing opens under another where its buttons cannot be reached.
/// </summary>
public class UIManager : SingletonMB<UIManager>
{
    public Canvas? m_targetCanvas;
    public StateToViewLink[] m_autolinkedViews = [];

    /// <summary>The additive views that ask the player for an answer: at most one of them is open at a time.</summary>
    public string[] m_popUpViews = ["rain", "grange", "rating", "message", "settings", "celebration"];

    /// <summary>
    /// Pop-ups the player opens himself: they open at once, over another pop-up (which their backdrop
    /// then keeps from the pointer), and the others wait while they are open.
    /// </summary>
    public string[] m_popUpsOpenedAtOnce = ["settings"];

    private readonly List<(string Id, object? Parameters)> m_waiting = [];
    private UIView[] m_views = [];
    private UIView? m_currentView;
    private string? m_nextViewId;
    private object? m_nextViewParameters;
    private ViewIds? m_ids;
    private bool m_subscribed;
    private bool m_coveredByAd;
    private bool m_heldViewPending;
    private string? m_heldViewId;
    private object? m_heldViewParameters;

    public UIView? CurrentView => m_currentView;

    /// <summary>Whether a full-screen advertisement covers the game: the screens asked for meanwhile wait.</summary>
    public bool IsCoveredByAd => m_coveredByAd;

    /// <summary>Whether a pop-up that asks the player for an answer is open and not fading out.</summary>
    public bool IsPopUpShown
    {
        get
        {
            foreach (var view in m_views)
            {
                if (view.IsOpened && !view.IsClosing && IsPopUp(view.Id))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a request for the view waits its turn (behind another pop-up, an ad, or its own fade out).</summary>
    public bool IsWaiting(string id) => IndexOfWaiting(id) >= 0;

    protected override void Awake()
    {
        base.Awake();
        m_targetCanvas ??= Scene.FindFirst<Canvas>();
        if (m_targetCanvas is null)
        {
            Scene.Log.Warning("Target Canvas not Specified for UIManager and no canvas found in scene");
        }

        m_ids = Scene.Assets.Load<ViewIds>("ViewIds");
        if (m_ids is null)
        {
            Scene.Log.Error("ViewIds file not found in Resources");
            return;
        }

        if (m_targetCanvas is not null)
        {
            m_views = [.. m_targetCanvas.GameObject.GetComponentsInChildren<UIView>(includeInactive: true)];
        }

        foreach (var view in m_views)
        {
            view.OnViewClosed += OpenWaiting;
        }

        var states = StateManager.In(Scene);
        if (states is not null)
        {
            states.OnStateChanged += OnStateChanged;
            m_subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var view in m_views)
        {
            view.OnViewClosed -= OpenWaiting;
        }

        if (m_currentView is not null)
        {
            m_currentView.OnViewClosed -= OnCurrentViewClosed;
        }

        var states = StateManager.In(Scene);
        if (m_subscribed && states is not null)
        {
            states.OnStateChanged -= OnStateChanged;
        }
    }

    /// <summary>Whether a screen opened on top of the current one (a pop-up: settings, hiring, a message...) is open now.</summary>
    public bool IsAdditiveViewOpen()
    {
        foreach (var view in m_views)
        {
            if (view.IsOpened && !ReferenceEquals(view, m_currentView))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        if (m_waiting.Count > 0)
        {
            OpenWaiting();
        }
    }

    /// <summary>
    /// Null unless the id is both listed in the ViewIds asset and carried by a gathered view.
    /// </summary>
    public UIView? GetView(string id)
    {
        if (m_ids is null || !m_ids.Exists(id))
        {
            return null;
        }

        foreach (var view in m_views)
        {
            if (view.Id == id)
            {
                return view;
            }
        }

        return null;
    }

    public void OpenView(string viewId, object? parameters)
    {
        if (m_currentView is not null && m_currentView.Id == viewId)
        {
            return;
        }

        // Under an ad the screen would open where the player cannot reach it: it waits, the last request winning.
        if (m_coveredByAd)
        {
            m_heldViewPending = true;
            m_heldViewId = viewId;
            m_heldViewParameters = parameters;
            return;
        }

        m_nextViewId = viewId;
        m_nextViewParameters = parameters;
        if (m_currentView is not null)
        {
            CloseCurrentView();
            return;
        }

        m_currentView = GetView(m_nextViewId);
        if (m_currentView is null)
        {
            Scene.Log.Warning("Unknown view : " + viewId);
            return;
        }

        m_currentView.OnViewClosed += OnCurrentViewClosed;
        m_nextViewId = null;
        m_currentView.Open(m_nextViewParameters);
    }

    public void OpenViewAdditive(string view, object? parameters)
    {
        var v = GetView(view);
        if (v is null)
        {
            Scene.Log.Warning("Unknown view : " + view);
            return;
        }

        if (v.IsOpened)
        {
            // Fading out, it opens again once it has closed; an open view is left alone.
            if (v.IsClosing && v.ReopensWhenAskedWhileClosing)
            {
                Wait(view, parameters);
            }

            return;
        }

        if (m_coveredByAd || MustWaitForAnotherPopUp(v))
        {
            Wait(view, parameters);
            return;
        }

        v.Open(parameters);
    }

    public void CloseView(string view)
    {
        var v = GetView(view);
        if (v is null)
        {
            Scene.Log.Warning("Unknown view : " + view);
            return;
        }

        // Closing a view that waits its turn withdraws the request (the player left the grange before
        // the hiring screen could open).
        if (IndexOfWaiting(view) is var waiting and >= 0)
        {
            m_waiting.RemoveAt(waiting);
        }

        if (v.IsOpened)
        {
            v.Close();
        }
    }

    public void CloseCurrentView() => m_currentView?.Close();

    /// <summary>
    /// Told by the ad manager when a full-screen advertisement starts and stops covering the game; once
    /// it has gone, the screens asked for meanwhile open in the order they were asked for.
    /// </summary>
    public void SetCoveredByAd(bool covered)
    {
        if (m_coveredByAd == covered)
        {
            return;
        }

        m_coveredByAd = covered;
        if (!covered)
        {
            if (m_heldViewPending)
            {
                m_heldViewPending = false;
                OpenView(m_heldViewId!, m_heldViewParameters);
                m_heldViewId = null;
                m_heldViewParameters = null;
            }

            OpenWaiting();
        }
    }

    private bool IsPopUp(string id) => Array.IndexOf(m_popUpViews, id) >= 0;

    private bool MustWaitForAnotherPopUp(UIView view)
    {
        if (!IsPopUp(view.Id) || Array.IndexOf(m_popUpsOpenedAtOnce, view.Id) >= 0)
        {
            return false;
        }

        foreach (var other in m_views)
        {
            if (!ReferenceEquals(other, view) && other.IsOpened && IsPopUp(other.Id))
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOfWaiting(string id)
    {
        for (var i = 0; i < m_waiting.Count; i++)
        {
            if (string.Equals(m_waiting[i].Id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A request asked again while it waits keeps its place and takes the newer parameters.</summary>
    private void Wait(string id, object? parameters)
    {
        var i = IndexOfWaiting(id);
        if (i >= 0)
        {
            m_waiting[i] = (id, parameters);
        }
        else
        {
            m_waiting.Add((id, parameters));
        }
    }

    /// <summary>Opens, in the order asked for, every waiting view that may open now.</summary>
    private void OpenWaiting()
    {
        for (var i = 0; i < m_waiting.Count && !m_coveredByAd;)
        {
            var (id, parameters) = m_waiting[i];
            var view = GetView(id);
            if (view is null)
            {
                m_waiting.RemoveAt(i);
                continue;
            }

            // A view still active while closed is inside its own closing (its closed event runs before it
            // is put away): opened now it would be put away at once, so it opens on the next frame.
            if (view.IsOpened || view.GameObject.ActiveSelf || MustWaitForAnotherPopUp(view))
            {
                i++;
                continue;
            }

            m_waiting.RemoveAt(i);
            view.Open(parameters);
        }
    }

    private void OnCurrentViewClosed()
    {
        m_currentView!.OnViewClosed -= OnCurrentViewClosed;
        // Must be null before OpenView runs, or that call would try to close the old view again.
        m_currentView = null;
        if (m_nextViewId is not null)
        {
            OpenView(m_nextViewId, m_nextViewParameters);
        }
    }

    private void OnStateChanged(string stateId)
    {
        foreach (var link in m_autolinkedViews)
        {
            if (link.State == stateId)
            {
                // The ids are loaded by now, since Awake subscribes only after that. The first row
                // matching the state decides; a state without a row leaves the current view open.
                if (m_ids!.Exists(link.View))
                {
                    OpenView(link.View, null);
                }

                return;
            }
        }
    }
}
