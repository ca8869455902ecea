using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Lets one renderer's material slots colour several parts: each part's renderer takes the colour
/// of the slot it is bound to, every frame, so recolouring a slot recolours its parts.
/// </summary>
public sealed class MaterialSlotMirror : Component
{
    public MeshRenderer? Source;
    public readonly List<(MeshRenderer Part, int Slot)> Parts = new();

    protected override void OnFrame()
    {
        if (Source is null) return;
        foreach (var (part, slot) in Parts) part.Material.Color = Source.Materials[slot].Color;
    }
}
