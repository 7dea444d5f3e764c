using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>Builds the UI canvas with every screen and the view manager that follows the states.</summary>
public static class ScreensBuilder
{
    public static UIManager Build(Scene scene, Transform managers)
    {
        var canvas = UiFactory.ScreenCanvas(scene, "UICanvas");
        var loading = BuildLoading(canvas.Transform);
        var menu = BuildMenu(canvas.Transform);
        var game = HudPrefab.Build(canvas.Transform, scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath));
        GrangeViewPrefab.Build(canvas.Transform, scene.Assets.Load<WorkersData>(WorkersData.AssetPath)?.Workers.Count ?? 4);

        var ui = scene.CreateObject("UIManager", managers).AddComponent(new UIManager
        {
            m_targetCanvas = canvas,
            m_autolinkedViews =
            [
                new StateToViewLink { State = "loading", View = loading.m_viewId },
                new StateToViewLink { State = "menu", View = menu.m_viewId },
                new StateToViewLink { State = "game", View = game.m_viewId },
            ],
        });
        return ui;
    }

    /// <summary>A full-screen view object, inactive so that its creation step waits for its content.</summary>
    private static RectTransform Shell(Transform canvas, string name)
    {
        var rect = UiFactory.Stretch(canvas, name);
        rect.GameObject.AddComponent<CanvasGroup>();
        rect.GameObject.SetActive(false);
        return rect;
    }

    /// <summary>Adds the view and lets its creation step run (which closes it until it is opened).</summary>
    private static T Finish<T>(RectTransform shell, T view)
        where T : UIView
    {
        shell.GameObject.AddComponent(view);
        shell.GameObject.SetActive(true);
        return view;
    }

    private static LoadingView BuildLoading(Transform canvas)
    {
        var rect = Shell(canvas, "LoadingView");

        // Drawn first and outside the view's fade: the screen fades in over black, not over the world.
        var veil = UiFactory.Stretch(rect.Transform, "BlackVeil");
        veil.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var veilImage = UiFactory.Panel(veil, Color.Black);

        var backdrop = UiFactory.Stretch(rect.Transform, "Backdrop");
        UiFactory.Panel(backdrop, Color.FromHex("#7CC6EE"));
        var title = UiFactory.Element(rect.Transform, "Title", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 260));
        UiFactory.Label(title, "Furrow", 200, UiFactory.Sun, outline: 14);
        var label = UiFactory.Element(rect.Transform, "LoadingText", new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800, 120));
        var dots = UiFactory.Label(label, "Loading", 72);
        return Finish(rect, new LoadingView { m_viewId = "loading", m_blackVeil = veilImage, m_loading = dots, m_fadingTime = 0.3f });
    }

    private static MenuView BuildMenu(Transform canvas)
    {
        var rect = Shell(canvas, "MenuView");

        var tapArea = UiFactory.Stretch(rect.Transform, "TapToStart");
        UiFactory.Panel(tapArea, Color.Clear, takesInput: true);
        tapArea.GameObject.AddComponent<TapToStartButton>();

        var banner = UiFactory.Element(rect.Transform, "TitleBanner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(900, 300));
        UiFactory.Panel(banner, UiFactory.Cream.WithAlpha(0.92f), cornerRadius: 60);
        var title = UiFactory.Element(banner.Transform, "Title", Vector2.Zero, Vector2.One, new Vector2(0, 20), new Vector2(0, -40));
        UiFactory.Label(title, "Furrow", 190, UiFactory.Leaf, outline: 12);
        var subtitle = UiFactory.Element(banner.Transform, "Subtitle", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 55), new Vector2(0, 80));
        UiFactory.Label(subtitle, "Grow your farm", 56, UiFactory.Ink, outline: 0);

        var signRect = UiFactory.Element(rect.Transform, "InstructionSign", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(760, 170));
        signRect.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Panel(signRect, UiFactory.Leaf, cornerRadius: 85);
        var signText = UiFactory.Element(signRect.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.Label(signText, "Tap to start", 84, Color.White, outline: 6);
        signRect.GameObject.AddComponent<InstructionSign>();

        return Finish(rect, new MenuView { m_viewId = "menu" });
    }
}
