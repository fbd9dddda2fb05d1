/*
 * Animates two shapes, keeps a list of confetti particles and runs a button directly from pointer
 * state. Update does the work of each frame in order: shapes, opening chime, button, timed burst,
 * then one particle step. Clicks and the timer both add particles through Burst, Advance ages and
 * removes them, and Collect turns the survivors into quads for drawing. DemoOverlay reads the
 * rectangle, label, hover and held state to paint the same button that is hit-tested here.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Runs the demo: bobs the sphere, spins the cube, bursts particles, and owns the demo button (a rectangle
/// in screen pixels, bottom-left origin) whose click logs a line, updates the label and plays the chime.
/// </summary>
public sealed class DemoController : Behaviour, IParticleSource
{
    public const string ClickLogPrefix = "demo: button clicked";

    /// <summary>
    /// Either shape may be null: its motion is then skipped, and without a sphere bursts start
    /// above the world origin.
    /// </summary>
    public Transform Sphere;
    public Transform Cube;
    public int Clicks { get; private set; }
    public string Label => Clicks == 0 ? "Tap the button" : $"Clicked {Clicks} time{(Clicks == 1 ? "" : "s")}";
    /// <summary>
    /// Goes false while a held pointer is dragged off the button and true again when it returns, as
    /// long as the press began there.
    /// </summary>
    public bool ButtonHeld { get; private set; }
    public bool ButtonHover { get; private set; }

    AudioClip chime;
    bool chimed;
    /// <summary>
    /// Lives from press to release, so that a press begun elsewhere and released over the button is
    /// not a click.
    /// </summary>
    bool pressStartedOnButton;
    float nextBurst = 0.3f;
    readonly List<Particle> particles = new();

    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Engine.Color Color;
    }

    static readonly Engine.Color[] Confetti =
    {
        Engine.Color.FromHex("#FFD166"), Engine.Color.FromHex("#7FD8C9"), Engine.Color.FromHex("#B59CFF"),
        Engine.Color.FromHex("#FF9EC7"), Engine.Color.FromHex("#8EC9FF"),
    };

    /// <summary>The button's rectangle in engine screen pixels for the current screen size.</summary>
    public Rect ButtonRect
    {
        get
        {
            float w = World.Screen.Width, h = World.Screen.Height;
            // At 540x960 the button is 324 wide and 81.6 high, with its corner at (108, 151.2).
            // The floor of 48 keeps it tall enough in low windows.
            float bw = w * 0.6f, bh = MathF.Max(48, h * 0.085f);
            return new Rect((w - bw) / 2, h * 0.2f - bh / 2, bw, bh);
        }
    }

    protected internal override void Awake() => chime = DemoScene.Chime();

    protected internal override void Update()
    {
        float t = Time.Time;
        // Computed from the clock rather than added up per frame, so the frame rate cannot make it
        // drift. The height swings between 0.98 and 1.22.
        if (Sphere is not null) Sphere.Position = new Vector3(Sphere.Position.X, 1.1f + 0.12f * MathF.Sin(t * 2.2f), Sphere.Position.Z);
        if (Cube is not null) Cube.Rotation = MathX.Euler(0, 25 + t * 40, 0);

        // Uses unscaled time, so a changed time scale does not move the chime; the flag makes it
        // play once.
        if (!chimed && Time.UnscaledTime >= 0.5f)
        {
            chimed = true;
            PlayChime();
        }

        var input = World.Input;
        var rect = ButtonRect;
        bool over = Contains(rect, input.PointerPosition);
        ButtonHover = over;
        // Must come before the release test: a press and release within one frame then still count
        // as a click.
        if (input.PointerDown) pressStartedOnButton = over;
        ButtonHeld = input.PointerHeld && pressStartedOnButton && over;
        if (input.PointerUp)
        {
            if (pressStartedOnButton && over) Click();
            pressStartedOnButton = false;
        }
        if (input.BackPressed) World.App.Quit();

        if (t >= nextBurst)
        {
            // Counted from now, not from the missed moment, so a long pause gives one burst and
            // not a row of them.
            nextBurst = t + 1.6f;
            Burst(24);
        }
        Advance(Time.DeltaTime);
    }

    void Click()
    {
        Clicks++;
        World.Log($"{ClickLogPrefix} ({Clicks})");
        PlayChime();
        Burst(40);
    }

    /// <summary>
    /// Without an AudioSource on this object, nothing plays.
    /// </summary>
    void PlayChime() => GameObject.GetComponent<AudioSource>()?.PlayOneShot(chime, 0.9f);

    static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    void Burst(int count)
    {
        var origin = (Sphere?.Position ?? Vector3.Zero) + new Vector3(0, 0.9f, 0);
        var rnd = World.Random;
        for (int i = 0; i < count; i++)
        {
            // A random direction around the vertical axis with separate upward and outward speeds
            // makes a fountain shape.
            float a = rnd.Range(0f, MathF.PI * 2), up = rnd.Range(2.2f, 4.2f), out_ = rnd.Range(0.6f, 1.8f);
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(a) * out_, up, MathF.Sin(a) * out_),
                Life = rnd.Range(0.9f, 1.5f),
                Size = rnd.Range(0.08f, 0.16f),
                Color = Confetti[rnd.Range(0, Confetti.Length)],
            });
        }
    }

    void Advance(float dt)
    {
        // Runs backwards because RemoveAt shifts only the later entries, which have been visited.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity += new Vector3(0, -6.5f, 0) * dt;
            p.Position += p.Velocity * dt;
            // Particle is a struct, so p is a copy and its changes are lost unless stored back.
            particles[i] = p;
        }
    }

    public void Collect(List<ParticleQuad> into)
    {
        foreach (var p in particles)
        {
            // Advance removes particles at the end of their life, so k stays below 1. Halfway
            // through, a particle has 75% of its size and 0.75 alpha.
            float k = p.Age / p.Life;
            into.Add(new ParticleQuad { Position = p.Position, Size = p.Size * (1 - 0.5f * k), Color = p.Color.WithAlpha(1 - k * k) });
        }
    }
}
