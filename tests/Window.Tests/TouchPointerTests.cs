/*
 * Feeds scripted finger positions through TouchPointer into a headless World and checks what the
 * game sees. Recorded stands in as the platform's input source: it turns each scripted frame into
 * a touch collection with press, move and release states, which TouchPointer maps into the input
 * sample. ButtonWorld supplies a world with one button and a click counter. One test counts clicks
 * per gesture, the other compares pointer and touch count frame by frame.
 */
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Input.Touch;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The host's touch mapping driven by recorded touch panel states (Xvfb has no touch device to drive the
/// panel itself): the finger that began a press holds and ends it, later fingers never take the pointer,
/// and every finger stays a touch for the toys.
/// </summary>
public sealed class TouchPointerTests
{
    const int W = 720, H = 1280;
    // Window pixels, y down: a button in the middle of the screen, and two spots away from it.
    static readonly XVector2 OnButton = new(360, 640), Away = new(100, 1100), Away2 = new(600, 1150);

    /// <summary>Replays one touch panel state per frame through the host's mapping, keeping each finger's panel id.</summary>
    sealed class Recorded : IInputSource
    {
        readonly TouchPointer map = new();
        readonly Queue<(char finger, XVector2 at)[]> frames;
        /// <summary>
        /// Fingers present in the previous frame; comparing them with the current frame yields the
        /// press and release states, which the scripts leave out.
        /// </summary>
        readonly HashSet<char> down = new();
        public Recorded(IEnumerable<(char, XVector2)[]> f) { frames = new(f); }
        public bool Done => frames.Count == 0;

        public void Sample(InputSample into)
        {
            // Once the script has run out, a frame has no fingers, so any still down are released.
            var now = frames.Count > 0 ? frames.Dequeue() : Array.Empty<(char, XVector2)>();
            var list = new List<TouchLocation>();
            // Add returns true only for a finger that was not down, so its first frame is Pressed
            // and later ones Moved. The letter converts to the numeric touch id: 'A' becomes 65.
            foreach (var (f, at) in now)
                list.Add(new TouchLocation(f, down.Add(f) ? TouchLocationState.Pressed : TouchLocationState.Moved, at));
            // A finger missing from this frame gets one Released entry, at zero rather than where
            // it last was. The array copy lets the loop remove from the set.
            foreach (var f in down.ToArray())
                if (!now.Any(n => n.Item1 == f)) { down.Remove(f); list.Add(new TouchLocation(f, TouchLocationState.Released, XVector2.Zero)); }
            map.Map(new TouchCollection(list.ToArray()), H, into);
        }
    }

    static (char, XVector2)[] F(params (char, XVector2)[] fingers) => fingers;

    /// <summary>
    /// Each row holds a name, the frames and the expected clicks. F() is a frame with no finger
    /// down. In the fifth row B landed while A held the pointer, so its later move onto the button
    /// counts for nothing, even with A gone.
    /// </summary>
    public static TheoryData<string, (char, XVector2)[][], int> Taps() => new()
    {
        { "one finger taps", new[] { F(('A', OnButton)), F(('A', OnButton)), F() }, 1 },
        { "the first finger lifts while a second rests elsewhere",
            new[] { F(('A', OnButton)), F(('A', OnButton), ('B', Away)), F(('B', Away)), F(('B', Away)), F() }, 1 },
        { "the first finger lifts after a second rested on the button and left",
            new[] { F(('A', OnButton)), F(('A', OnButton), ('B', OnButton)), F(('A', OnButton)), F() }, 1 },
        { "a second finger taps while the first rests elsewhere",
            new[] { F(('A', Away)), F(('A', Away), ('B', OnButton)), F(('A', Away)), F() }, 0 },
        { "the second finger stays after the first lifts and then taps the button",
            new[] { F(('A', Away)), F(('A', Away), ('B', Away2)), F(('B', Away2)), F(('B', OnButton)), F() }, 0 },
        { "a new finger once every finger is up",
            new[] { F(('A', Away)), F(), F(('C', OnButton)), F() }, 1 },
    };

    /// <summary>
    /// The caller disposes the world. The returned function reads the live counter, so it can be
    /// called after the frames have run.
    /// </summary>
    static (World world, Button button, Func<int> clicks) ButtonWorld(IInputSource source)
    {
        var world = new World(new Platform { Settings = new MemorySettingsStore(), Audio = new RecordingAudioOutput(), App = new HeadlessApp(),
            Haptics = new RecordingHaptics(), Log = new MemoryLog(), Input = source });
        world.Screen.Width = W;
        world.Screen.Height = H;
        var canvas = world.UI.CreateCanvas("Canvas");
        Button button = null;
        world.Build(() =>
        {
            var go = world.CreateUI("Button", canvas.Transform);
            var rt = (RectTransform)go.Transform;
            rt.Place(Vector2.Zero, new Vector2(200, 120), Vector2.Zero);
            // With a size of 200 by 120 the centre is (260 + 100, 580 + 60) = (360, 640), which is
            // OnButton. That is also mid-screen, so the point is the same with y counted up or
            // down.
            rt.AnchoredPosition = new Vector2(260, 580);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        int n = 0;
        button.OnClick.AddListener(() => n++);
        return (world, button, () => n);
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void Only_the_finger_that_began_a_press_clicks_and_lifting_it_is_the_release(string gesture, (char, XVector2)[][] frames, int clicks)
    {
        var source = new Recorded(frames);
        var (world, _, count) = ButtonWorld(source);
        while (!source.Done) world.Frame(1 / 60f);
        // Done turns true as soon as the last state is taken; this further frame, without fingers,
        // lets a late click show up in the count.
        world.Frame(1 / 60f);
        Assert.True(clicks == count(), $"{gesture}: {count()} clicks");
        world.Dispose();
    }

    [Fact]
    public void The_pointer_stays_with_the_first_finger_and_every_finger_is_a_touch()
    {
        var source = new Recorded(new[]
        {
            F(('A', new XVector2(100, 1000))),
            F(('A', new XVector2(120, 1000)), ('B', Away2)),
            F(('A', new XVector2(140, 1000)), ('B', new XVector2(610, 1150))),
            F(('B', new XVector2(620, 1150))),
            F(('B', new XVector2(630, 1150))),
        });
        var (world, _, _) = ButtonWorld(source);
        var input = world.Input;
        var seen = new List<(bool held, float x, int touches)>();
        while (!source.Done) { world.Frame(1 / 60f); seen.Add((input.PointerHeld, input.PointerPosition.X, input.TouchCount)); }
        // In the fourth frame A lifts: the pointer is no longer held and stays at 140, while the
        // touch count is still 2 because A's release is counted beside B. In the fifth only B
        // remains, and the pointer does not jump to its 630.
        Assert.Equal(new[] { (true, 100f, 1), (true, 120f, 2), (true, 140f, 2), (false, 140f, 2), (false, 140f, 1) }, seen);
        world.Dispose();
    }
}
