using System.Numerics;
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.UI;
using Reedwater.Game.Procedural;
using UI;

namespace Reedwater.Game.Builders.Actors;

/// <summary>What a level's nest button, nest menu and guide arrow are made of.</summary>
/// <param name="Button">the nest button's behaviour, on the overlay</param>
/// <param name="Menu">the nest menu</param>
/// <param name="Arrow">the arrow's model, whose renderer is shown, hidden and turned</param>
/// <param name="Pointing">the arrow of a level with several nests; null with one</param>
/// <param name="Handler">with several nests, what points the menu at the nearest; null with one</param>
/// <param name="Location">the arrow of a level with one nest; null with several</param>
public sealed record NestGuideObjects(NestButton Button, NestMenuObjects Menu, SceneObject Arrow, ArrowPointing? Pointing, MultipleNestsHandler? Handler, NestLocation? Location);

/// <summary>
/// Sets up a level's nest button and menu (a volume per nest tells the button when the duck arrives), and the
/// guide arrow floating over the duck: with one nest it points at that nest, with several at the nearest,
/// which then becomes the nest the counters, the menu and a death refer to.
/// </summary>
public static class NestGuide
{
    public const string ArrowName = "GuideArrow";

    /// <summary>How high over the duck's waterline the arrow floats.</summary>
    public const float ArrowHeight = 0.95f;

    /// <summary>How far toward the nest, from over the duck, the arrow's middle sits.</summary>
    public const float ArrowAhead = 0.75f;

    public const float ArrowScale = 1.25f;

    public static NestGuideObjects AddToLevel(GameEngine engine, SceneObject duck, IReadOnlyList<NestBuilding> nests, IReadOnlyList<LayAndHatchEgg> eggs, HudObjects hud, StickBar stickBar, SceneObject controls, DeathBehaviour death)
    {
        // The progress stays on screen away from the nests too: it is what the arrow leads to.
        stickBar.stayVisible = true;

        NestButton button = hud.Canvas.AddComponent<NestButton>();
        button.nest = nests[0];
        button.controls = controls;
        button.nestButton = hud.NestButton;
        button.statistics = hud.Canvas;
        button.stickBar = stickBar;
        hud.NestButton.GetComponent<Button>()!.OnClick.AddListener(button.ExpandNestMenu);

        Transform nestsParent = nests[0].Transform.Parent!;
        NestMenuObjects menu = NestMenu.AddToLevel(engine, button, eggs[0], nestsParent);
        foreach (NestBuilding nest in nests)
        {
            nest.SceneObject.AddComponent<NestButtonTrigger>().nestMenu = button;
        }

        SceneObject pivot = duck.AddChild(ArrowName, new Vector3(0f, ArrowHeight, 0f));
        pivot.AddComponent<FloatingArrow>();
        SceneObject arrow = Models.AddGuideArrow(pivot, Palette.LilyHeart, ArrowAhead, ArrowScale);
        MeshRenderer renderer = arrow.GetComponent<MeshRenderer>()!;
        renderer.Enabled = false;

        if (nests.Count == 1)
        {
            NestLocation location = pivot.AddComponent<NestLocation>();
            location.duck = duck;
            location.arrow = arrow;
            location.nestPos = nests[0].Transform;
            return new NestGuideObjects(button, menu, arrow, null, null, location);
        }

        var guide = new SceneObject(engine, "NestGuide");
        MultipleNestsHandler handler = guide.AddComponent<MultipleNestsHandler>();
        handler.nestParent = nestsParent;
        handler.nestButton = button;
        handler.eggButtons = menu.Buttons;
        handler.upgrades = menu.Upgrades;
        handler.nestInfoText = menu.Info;

        ArrowPointing pointing = guide.AddComponent<ArrowPointing>();
        pointing.arrowMesh = renderer;
        pointing.duck = duck.Transform;
        pointing.nests = [.. nests];
        pointing.stickBar = stickBar;
        pointing.multipleNestsHandler = handler;
        death.nestGuide = pointing;
        return new NestGuideObjects(button, menu, arrow, pointing, handler, null);
    }
}
