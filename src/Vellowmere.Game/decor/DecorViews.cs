using Vellowmere.Engine;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>Builds every decor view over the menus' panels and the back canvas, and keeps them running.</summary>
public sealed class DecorViews
{
    public DecorViews(GameLoop loop, MenuLayout menus, ManagerUI ui, ManagerDecors decors)
    {
        Scene = new DecorSceneView(loop.Scene, decors);
        Shop = new DecorShopView(menus.Panel(StateMenu.Decorating)!, decors);
        Place = new DecorPlaceView(menus.Panel(StateMenu.DecoratingPlacing)!, decors);
        Inspect = new DecorInspectView(menus.Panel(StateMenu.DecoratingInspecting)!, decors);
        Viewing = new DecorViewingView(menus.Game.Hud, menus.Panel(StateMenu.DecoratingViewing)!, decors);
        SceneList = new DecorSceneListView(menus.Panel(StateMenu.Decorating)!, decors);
        loop.Register(Scene);
        loop.Register(Shop);
        // The decor shop now has a screen: a fed animal may lead to it.
        ui.RegisterPanel(StateMenu.Decorating);
    }

    public DecorSceneView Scene { get; }
    public DecorShopView Shop { get; }
    public DecorPlaceView Place { get; }
    public DecorInspectView Inspect { get; }
    public DecorViewingView Viewing { get; }
    public DecorSceneListView SceneList { get; }
}
