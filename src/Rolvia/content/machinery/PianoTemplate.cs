/*
 * Builds a playable keyboard from one Piano component, twelve note objects and twelve key objects.
 * Build makes the frame and side curbs, then adds the Piano, because each key made in the loop
 * needs a reference to it. The loop index ties together a key's place, colour, note name,
 * AudioSource and keyNum, so these must keep one order. The two templates differ only in object
 * name and instrument, and share their meshes under the same cache keys.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "Machinery/Piano" (and "Machinery/MusicBox"): twelve keys laid across a road 4 wide, one per
/// semitone from C along +z, white and black as on a keyboard; rolling over them plays a chromatic
/// scale of octave 4, each key lighting as it sounds.
/// </summary>
public static class PianoTemplate
{
    public const float KeyLength = 0.75f, Width = 4f;
    public static readonly bool[] IsBlack = [false, true, false, true, false, false, true, false, true, false, true, false];

    public static IEnumerable<MachineryTemplate> All()
    {
        yield return new MachineryTemplate("Machinery/Piano", () => Build("Piano", "Grand"));
        yield return new MachineryTemplate("Machinery/MusicBox", () => Build("MusicBox", "MusicBox"));
    }

    /// <summary>
    /// These are the names in All without the "Machinery/" prefix; a new instrument has to be added
    /// in both places.
    /// </summary>
    public static readonly string[] Names = ["Piano", "MusicBox"];

    public static SceneObject Build(string name, string instrument)
    {
        var root = new SceneObject(name);
        float length = KeyLength * 12;
        var frame = MovingPartLooks.Cached("piano.frame", () =>
        {
            var b = new MeshBuilder("PianoFrame");
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * (Width / 2 + 0.2f), -0.05f, length / 2), new Vector3(0.4f, 0.5f, length + 0.4f));
            // The base spans y = -0.6 to -0.3, so its top meets the underside of the keys, which
            // are 0.3 thick.
            b.AddBox(new Vector3(0, -0.45f, length / 2), new Vector3(Width + 0.8f, 0.3f, length + 0.4f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Frame", root.Transform, frame, MovingPartLooks.Ebony, Vector3.Zero);
        var plate = MovingPartLooks.Cached("piano.plate", () =>
        {
            var b = new MeshBuilder("PianoTrim");
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * (Width / 2 + 0.2f), 0.21f, length / 2), new Vector3(0.42f, 0.03f, length + 0.42f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Trim", root.Transform, plate, Looks.Gold, Vector3.Zero);
        foreach (int side in new[] { -1, 1 })
        {
            var cheek = new SceneObject("Cheek", root.Transform);
            cheek.Transform.LocalPosition = new Vector3(side * (Width / 2 + 0.2f), -0.05f, length / 2);
            // The curb's top is at -0.05 + 0.25 = 0.2 above the keys.
            cheek.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.5f, length + 0.4f) });
        }
        var piano = root.AddComponent(new Piano { instrumentName = instrument, pitch = 4 });
        // The drawn key is 0.04 shorter than its collider: a dark gap shows between keys while the
        // colliders meet edge to edge, leaving no slot for the ball to catch in.
        var keyMesh = MovingPartLooks.Cached("piano.key", () => new MeshBuilder("PianoKey").AddBox(new Vector3(0, -0.15f, 0), new Vector3(Width, 0.3f, KeyLength - 0.04f)).ToMesh());
        var glowMesh = MovingPartLooks.Cached("piano.glow", () => new MeshBuilder("PianoGlow").AddBox(new Vector3(0, 0.006f, 0), new Vector3(Width - 0.2f, 0.012f, KeyLength - 0.2f)).ToMesh());
        for (int i = 0; i < 12; i++)
        {
            var note = new SceneObject("Note" + Piano.NoteNames[i], root.Transform);
            // Each note has its own source, so one can ring on while the next starts.
            piano.audios[i] = note.AddComponent(new AudioSource { PlayOnAwake = false });
            var key = new SceneObject("Key" + Piano.NoteNames[i], root.Transform) { Tag = "WoodenFloor" };
            // Key 0 is centred at z = 0.375 and key 11 at 8.625, filling 0 to 9.
            key.Transform.LocalPosition = new Vector3(0, 0, KeyLength * (i + 0.5f));
            key.AddComponent(new MeshRenderer(keyMesh, IsBlack[i] ? MovingPartLooks.Ebony : MovingPartLooks.Ivory));
            key.AddComponent(new BoxCollider { Size = new Vector3(Width, 0.3f, KeyLength), Center = new Vector3(0, -0.15f, 0), Material = Looks.Surface(PieceFamily.Wood) });
            var glow = MovingPartLooks.Part("Glow", key.Transform, glowMesh, IsBlack[i] ? MovingPartLooks.Thruster : MovingPartLooks.KeyGlow, Vector3.Zero, shadows: false);
            glow.SetActive(false);
            key.AddComponent(new PianoKey { piano = piano, keyNum = i, glow = glow });
        }
        return root;
    }
}
