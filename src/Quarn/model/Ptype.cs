namespace Quarn.Model;

/// <summary>The kind of participant. The values are stored and exchanged; keep them.</summary>
public enum Ptype
{
    None = 0,
    Player1 = 1,
    Computer = 2,
    FaceToFace = 3,
    Anyone = 4,
    Friend = 5,
}
