using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Runs the demo: bobs the sphere, spins the cube, bursts particles, and answers the canvas button: a click
/// logs a line, updates the label, dents the sphere, lights the cube and plays the chime. Escape quits.
/// </summary>
public sealed class DemoController : Behaviour
{
    public const string ClickLogPrefix = "demo: button clicked";

    public Transform Sphere;
    public Transform Cube;
    public Transform Bubble;
    public SkinnedMeshRenderer SphereRenderer;
    public MeshRenderer CubeRenderer;
    float clickedAt = -10f;
    public int Clicks { get; private set; }
    public string LabelText => Clicks == 0 ? "Tap the button" : $"Clicked {Clicks} time{(Clicks == 1 ? "" : "s")}";
    public Button Button;
    public Text Label;

    /// <summary>The button's rectangle in screen pixels (bottom-left origin).</summary>
    public Rect ButtonRect => ((RectTransform)Button.Transform).WorldRect;

    AudioClip chime;
    bool chimed;
    float nextBurst = 0.3f;
    int bursts;
    public ParticleSystem Confetti;

    protected internal override void Awake() => chime = DemoScene.Chime();

    protected internal override void Start() => Button?.OnClick.AddListener(Click);

    protected internal override void Update()
    {
        float t = Time.Time;
        if (Sphere is not null) Sphere.Position = new Vector3(Sphere.Position.X, 1.1f + 0.12f * MathF.Sin(t * 2.2f), Sphere.Position.Z);
        if (Cube is not null) Cube.Rotation = MathX.Euler(0, 25 + t * 40, 0);
        if (Bubble is not null) Bubble.Position = new Vector3(-1.45f + 0.1f * MathF.Sin(t * 1.3f), 2.35f + 0.15f * MathF.Sin(t * 1.7f), -0.9f);

        // A click dents the sphere (blend shape) and makes the cube glow for a moment.
        float since = t - clickedAt;
        SphereRenderer?.SetBlendShapeWeight(0, since < 0.45f ? 100f * MathF.Sin(MathF.PI * since / 0.45f) : 0f);
        if (CubeRenderer is not null)
        {
            if (since < 0.5f) CubeRenderer.Material.EnableKeyword(Material.EmissionKeyword);
            else CubeRenderer.Material.DisableKeyword(Material.EmissionKeyword);
        }

        if (!chimed && Time.UnscaledTime >= 0.5f)
        {
            chimed = true;
            PlayChime();
        }

        if (World.Input.BackPressed) World.App.Quit();

        if (t >= nextBurst)
        {
            nextBurst = t + 1.6f;
            Burst(24);
        }
    }

    void Click()
    {
        Clicks++;
        clickedAt = Time.Time;
        World.Log($"{ClickLogPrefix} ({Clicks})");
        if (Label is not null) Label.Value = LabelText;
        PlayChime();
        Burst(40);
    }

    void PlayChime() => GameObject.GetComponent<AudioSource>()?.PlayOneShot(chime, 0.9f);

    void Burst(int count)
    {
        if (Confetti is null) return;
        Confetti.Transform.Position = (Sphere?.Position ?? Vector3.Zero) + new Vector3(0, 0.9f, 0);
        Confetti.Shape = (ParticleShape)(bursts++ % 4);
        Confetti.Emit(count);
    }
}
