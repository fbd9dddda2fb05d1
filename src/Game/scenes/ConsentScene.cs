using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the consent scene (build index 0): the logo, and on the first launch the privacy panel with its
/// age slider, accept and reject buttons and the privacy link.
/// </summary>
public static class ConsentScene
{
    /// <summary>Logo position while the panel is shown (later launches centre it).</summary>
    public static readonly Vector2 LogoPositionWithPanel = new(0, 390);

    public const int MinAge = 6, MaxAge = 70, StartAge = 12;

    /// <summary>The toys of the logo, left to right: their icons are the only ones the first frame needs.</summary>
    public static readonly IReadOnlyList<string> LogoToys = new[] { "PopitHeart", "RainbowPopit", "PopitStar" };

    public static void Build(World world)
    {
        var canvasGo = world.CreateUI("ConsentCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Fit;
        var root = canvasGo.Transform;
        UiKit.Background(root);

        var logo = UiKit.Node(root, "Logo", UiKit.Center, new Vector2(700, 360), LogoPositionWithPanel);
        ToyIcons.PaintAhead(LogoToys);
        var toys = new (Vector2 pos, float size)[] { (new(-200, 70), 150), (new(0, 100), 200), (new(200, 70), 150) };
        for (int i = 0; i < toys.Length; i++)
        {
            var (toy, (pos, size)) = (LogoToys[i], toys[i]);
            var img = UiKit.Image(logo.Transform, toy, ToyIcons.Get(toy), Color.White, UiKit.Center, new Vector2(size), pos);
            img.PreserveAspect = true;
            var f = img.GameObject.AddComponent<Floaty>();
            f.phase = pos.X / 630f;
        }
        UiKit.Title(logo.Transform, "Title", "Bubble Bazaar", 92, UiKit.Center, new Vector2(700, 120), new Vector2(0, -85));

        var panel = UiKit.Card(root, "PrivacyPanel", UiKit.Center, new Vector2(640, 700), new Vector2(0, -200));
        var pt = panel.Transform;
        UiKit.Label(pt, "Heading", "Welcome!", 52, Theme.Primary, UiKit.Top, new Vector2(560, 70), new Vector2(0, -36));
        UiKit.Label(pt, "Body",
            "We keep your coins and toys on this device. Adverts help keep the game free; please tell us your age so we can show the right ones.",
            28, Theme.TextDark, UiKit.Top, new Vector2(560, 170), new Vector2(0, -110));

        UiKit.Label(pt, "AgeCaption", "MY AGE", 28, Theme.TextMuted, UiKit.Top, new Vector2(300, 40), new Vector2(-120, -300), TextAnchor.MiddleLeft);
        var agePill = UiKit.Pill(pt, "AgeValue", null, StartAge.ToString(), UiKit.Top, new Vector2(130, 64), new Vector2(210, -296));
        var slider = UiKit.Slider(pt, "AgeSlider", UiKit.Top, new Vector2(520, 60), new Vector2(0, -380), MinAge, MaxAge, StartAge, wholeNumbers: true);

        var policy = canvasGo.AddComponent<PrivacyPolicy>();
        policy.logo = logo;
        policy.parentObj = panel;
        policy._AgeSlider = slider;
        policy.AgeText = agePill;

        UiKit.Button(pt, "Accept", "ACCEPT", ButtonStyle.Success, UiKit.Bottom, new Vector2(270, 110), new Vector2(-145, 120), policy.PrivacyAccepted, UiIcons.Check)
            .FocusFirst = true;
        UiKit.Button(pt, "Reject", "REJECT", ButtonStyle.Fail, UiKit.Bottom, new Vector2(270, 110), new Vector2(145, 120), policy.PrivacyRejected, UiIcons.Close);
        var link = UiKit.Button(pt, "PrivacyLink", "Read our privacy policy", ButtonStyle.White, UiKit.Bottom, new Vector2(460, 64), new Vector2(0, 34), policy.GoTOPrivacyLink, null, 28);
        // The link reads as a link: no candy body, just coloured text.
        foreach (var img in link.GetComponentsInChildren<Image>(true)) img.Color = Color.Clear;
        UiKit.LabelOf(link).Color = Theme.SecondaryPressed;

        // Drawn above the panel: the address when the machine cannot open it.
        policy.Links = LinkPanel.Build(root);

        // Hidden until the policy decides (first launch shows it).
        panel.SetActive(false);
        _ = canvas;
    }
}
