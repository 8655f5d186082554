using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// How one character of a label is drawn by a text effect: moved (canvas units), turned about its centre
/// (degrees, clockwise on screen) and, when <see cref="Recoloured"/>, in its own colour.
/// </summary>
public struct CharacterLook
{
    public Vector2 Offset;
    public float Rotation;
    public Rgba Color;
    public bool Recoloured;
}
