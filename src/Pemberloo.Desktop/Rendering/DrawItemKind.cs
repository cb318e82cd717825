namespace Pemberloo.Desktop.Rendering;

/// <summary>What a camera's draw item is, and so which pass draws it.</summary>
internal enum DrawItemKind : byte { Mesh, Sprite, Text, Particles }
