using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Turns a spinner's model while a press on its collider is held, then lets it coast to a stop.</summary>
public class SpinWhileHeld : Behaviour
{
    /// <summary>What turns (the spinner's cap); it turns about its own up axis.</summary>
    public Transform Model;
    public float degreesPerSecond = 540f;

    float speed;

    protected override void OnPointerDown() => speed = degreesPerSecond;
    protected override void OnPointerHeld() => speed = degreesPerSecond;

    protected override void Update()
    {
        if (Model is null || speed <= 0.01f) return;
        Model.Rotate(new System.Numerics.Vector3(0, speed * Time.DeltaTime, 0));
        if (!Input.PointerHeld || World.PressedCollider?.GameObject != GameObject)
            speed = MathF.Max(0, speed - degreesPerSecond * 1.5f * Time.DeltaTime);
    }
}
