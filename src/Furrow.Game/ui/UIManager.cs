using Furrow.Engine.UI;
using Nerva.Core;

namespace Nerva.UI;

/// <summary>
/// Keeps the screens under the UI canvas, opens one exclusive current view that follows the
/// application state, and opens others additively on top of it.
/// </summary>
public class UIManager : SingletonMB<UIManager>
{
    public Canvas? m_targetCanvas;
    public StateToViewLink[] m_autolinkedViews = [];

    private UIView[] m_views = [];
    private UIView? m_currentView;
    private string? m_nextViewId;
    private object? m_nextViewParameters;
    private ViewIds? m_ids;
    private bool m_subscribed;

    public UIView? CurrentView => m_currentView;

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

        var states = StateManager.In(Scene);
        if (states is not null)
        {
            states.OnStateChanged += OnStateChanged;
            m_subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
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

        if (!v.IsOpened)
        {
            v.Open(parameters);
        }
    }

    public void CloseView(string view)
    {
        var v = GetView(view);
        if (v is null)
        {
            Scene.Log.Warning("Unknown view : " + view);
            return;
        }

        if (v.IsOpened)
        {
            v.Close();
        }
    }

    public void CloseCurrentView() => m_currentView?.Close();

    private void OnCurrentViewClosed()
    {
        m_currentView!.OnViewClosed -= OnCurrentViewClosed;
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
                if (m_ids!.Exists(link.View))
                {
                    OpenView(link.View, null);
                }

                return;
            }
        }
    }
}
