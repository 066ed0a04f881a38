using System.Numerics;

namespace Kovalamaca;

/// <summary>
/// The recorded lying poses the get-up blends into: one local bone rotation per ragdoll bone,
/// in the order <see cref="Hareket.bones"/> finds them.
/// </summary>
public sealed class Kayit
{
    /// <summary>Lying on the back: the pose the face-up get-up animation starts from.</summary>
    public List<Quaternion> SirtUstuEsitlemeAcisi = [];

    /// <summary>Lying on the front: the pose the face-down get-up animation starts from.</summary>
    public List<Quaternion> YuzUstuEsitlemeAcisi = [];
}
