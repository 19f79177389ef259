/*
 * Start averages the positions of the course's spawned objects into the centre; after that Update
 * advances the angle and Place derives position and aim from it.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Circles the menu course slowly, looking at its middle, so the menu has a living view behind it.</summary>
public sealed class MenuCamera : Component
{
    public MenuMapLoader? course;
    public float radius = 34f, height = 15f, degreesPerSecond = 2.5f;
    public float angle = 200f;
    public Vector3 centre;

    protected override void Start()
    {
        // With nothing spawned the centre keeps its preset value, and the average never divides by
        // zero.
        if (course != null && course.spawned.Count > 0)
        {
            var sum = Vector3.Zero;
            foreach (var o in course.spawned) sum += o.Transform.Position;
            centre = sum / course.spawned.Count;
        }
        Place();
    }

    protected override void Update()
    {
        // Unscaled time keeps the view turning at time scale 0; 2.5 degrees a second makes a full
        // circle in 144 seconds.
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = angle * MathF.PI / 180f;
        Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        Transform.LookAt(centre + new Vector3(0, -2f, 0));
    }
}
