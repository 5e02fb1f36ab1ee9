/*
 * Runs a particle system held on a child of the camera. Ensure finds or creates it, Apply then
 * sets colour and rate from a planet look and starts or stops it, and the late update resizes the
 * emission box to the current zoom. Nothing is emitted by a new instance until Apply has been
 * given a look with visible motes.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>Drifting ash motes in front of the camera, covering its view with a margin as it zooms.</summary>
public sealed class AmbientMotes : Component
{
    public const int SortingOrder = 4500;
    public const int MaxParticles = 120;

    /// <summary>
    /// Shared by all instances and created by the first SetUp.
    /// </summary>
    private static Material? _material;

    private ParticleSystem? _ps;
    private Camera? _cam;

    public ParticleSystem? Particles => _ps;

    /// <summary>Late: after the camera has zoomed this frame.</summary>
    public override int LateUpdateOrder => Engine.Runtime.LateUpdateOrder.AfterCamera;

    /// <summary>The camera's motes, found on it or made; null without a camera.</summary>
    public static AmbientMotes? Ensure(Camera? camera)
    {
        if (camera is null)
            return null;
        // Repeated calls return the same motes, so the camera never gathers a second set through
        // here.
        if (camera.SceneObject.GetComponentInChildren<AmbientMotes>() is { } existing)
            return existing;
        var holder = camera.SceneObject.CreateChild("AmbientMotes");
        holder.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var ps = holder.AddComponent<ParticleSystem>();
        var motes = holder.AddComponent<AmbientMotes>();
        motes._ps = ps;
        motes._cam = camera;
        SetUp(ps);
        return motes;
    }

    /// <summary>Colours and rates the motes from a look, or stops and clears them.</summary>
    public void Apply(PlanetLook? look)
    {
        if (_ps is null)
            return;
        // A nearly transparent colour or a rate of zero or less counts as no motes.
        if (look is null || look.MoteColor.A <= 0.01f || look.MoteRate <= 0f)
        {
            _ps.Stop();
            _ps.Clear();
            return;
        }
        _ps.StartColor = look.MoteColor;
        _ps.EmissionRate = look.MoteRate;
        // Removes motes still carrying the previous look's colour before restarting.
        _ps.Clear();
        _ps.Play();
    }

    protected override void OnLateUpdate()
    {
        if (_ps is null || _cam is not { Orthographic: true } cam)
            return;
        float height = cam.OrthographicSize;
        // The orthographic size is half the view's height, hence the doubling; 1.2 adds the
        // margin. Size 6 at aspect 2 gives a box of 28.8 by 14.4.
        _ps.ShapeBox = new Vector3(2f * height * cam.Aspect * 1.2f, 2f * height * 1.2f, 0.1f);
    }

    private static void SetUp(ParticleSystem ps)
    {
        ps.Stop();
        ps.Clear();
        ps.Loop = true;
        ps.PlayOnStart = false;
        ps.MaxParticles = MaxParticles;
        ps.StartLifetime = new FloatRange(6f, 10f);
        ps.StartSpeed = new FloatRange(0.05f, 0.18f);
        ps.StartSize = new FloatRange(0.035f, 0.09f);
        // In world space, motes already emitted stay behind when the camera pans instead of
        // sticking to the screen.
        ps.SimulationSpace = ParticleSpace.World;
        // A starting size only; OnLateUpdate replaces it under an orthographic camera.
        ps.ShapeBox = new Vector3(14f, 8f, 0.1f);
        ps.VelocityOverLifetimeEnabled = true;
        ps.VelocitySpace = ParticleSpace.World;
        ps.VelocityX = new FloatRange(0.04f, 0.12f);
        ps.VelocityY = new FloatRange(0.02f, 0.08f);
        ps.VelocityZ = 0f;
        ps.NoiseEnabled = true;
        ps.NoiseStrength = 0.08f;
        ps.NoiseFrequency = 0.25f;
        // Fades in over the first quarter of life and out after 70 %, so motes do not pop; for an
        // 8 second life that is 2 seconds in and 2.4 out.
        ps.AlphaOverLifetime = [new AlphaKey(0f, 0f), new AlphaKey(0.25f, 1f), new AlphaKey(0.7f, 1f), new AlphaKey(1f, 0f)];
        ps.SortingOrder = SortingOrder;
        ps.Material = _material ??= new Material(SurfaceFx.RadialSprite(32, 32f, "MoteDot").Texture, "Motes");
    }
}
