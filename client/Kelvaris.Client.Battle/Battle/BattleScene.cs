/*
 * Assembles the battle's scene objects in code; Register stores Build with the scene manager under
 * the scene's name. Build wires the view and flow only with art and catalogs, and BattleFlow finds
 * its view, pointer and camera itself when it wakes, so those objects are created before it.
 */
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.CameraControl;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Input;
using Kelvaris.Map;

namespace Kelvaris.Battle;

/// <summary>
/// The "Battle" scene: the camera, the battle view on its isometric grid, dressed as the Ashfall planet, and the
/// battle flow that runs the battle and hands the view its simulator.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";
    public const float CameraSize = 5.5f;

    private const string Effects = "Art/Effects/";

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.RequireCurrent();
        // The pan and zoom component must sit on the camera's own object: BattleFlow looks for it
        // there to set the map bounds, and skips them silently when it finds none.
        SceneCamera.Create(runtime, CameraSize).SceneObject.AddComponent<CameraPanZoom>();
        new SceneObject("Pointer", runtime).AddComponent<PointerInputService>();
        var holder = new SceneObject("BattleView", runtime);
        holder.AddComponent<IsoGrid>().CellSize = new Vector2(1f, 0.5f);
        var images = runtime.Images;
        holder.AddComponent(new BattleView
        {
            planet = AshfallArt.Look(),
            buildingSprites = new BuildingArt(images.LoadSprite).For,
            explosionSprite = images.LoadSprite(Effects + "explosion"),
            smokePuffs = [images.LoadSprite(Effects + "smoke_1"), images.LoadSprite(Effects + "smoke_2"), images.LoadSprite(Effects + "smoke_3")],
            emberSprite = images.LoadSprite(Effects + "ember"),
            impactSprite = images.LoadSprite(Effects + "impact"),
            defaultProjectileSprite = images.LoadSprite(Effects + "projectile_bolt"),
            rubbleSprite = images.LoadSprite(Effects + "rubble_3"),
        });
        // Without content all three assets stay null: a practice battle then needs a blueprint in
        // BattleContext, or BattleFlow refuses with NoSetupError, and units show their ids as
        // names.
        var content = ContentAssets.Current;
        new SceneObject("BattleFlow", runtime).AddComponent(new BattleFlow
        {
            catalog = content?.Load<UnitCatalog>("Units/UnitCatalog"),
            buildingCatalog = content?.Load<BuildingCatalog>("Buildings/BuildingCatalog"),
            fallbackLayout = content?.Load<EnemyBaseLayout>(HomeFlow.LayoutPath),
        });
        UI.BattleHud.Build(scene);
    }
}
