using Jitter2.Dynamics;

namespace Kovalamaca.Platform;

// Walls without grip for the bodies that slide on them.
public sealed partial class PhysicsWorld
{
    // The bodies of this step that slide on walls (gathered while the bodies are prepared).
    private readonly List<BodyEntry> wallSliders = [];
    private bool wallSlidersThisStep;

    /// <summary>
    /// The rigid-body world gives a contact the larger friction of its two bodies when the contact is
    /// made, so a wall's grip cannot be taken away by the body alone. Before the contacts are solved,
    /// each contact of a wall-sliding body is given no friction when every point of it lies on a wall,
    /// and the usual friction again once it touches floor. A body the floor does not grip has no
    /// friction in any contact.
    /// </summary>
    private void ReleaseWallGrip()
    {
        for (int i = 0; i < wallSliders.Count; i++)
        {
            var j = wallSliders[i].J;
            if (j is null || !j.IsValid) continue;
            bool floorGrips = wallSliders[i].Rb.GripsFloor;
            foreach (var arbiter in j.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                float grip = !floorGrips || OnWallOnly(ref data) ? 0f : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
                if (data.Friction != grip) data.Friction = grip;
            }
        }
    }

    private static bool OnWallOnly(ref ContactData data)
    {
        uint used = data.UsageMask & ContactData.MaskContactAll;
        if (used == 0) return false;
        if ((used & ContactData.MaskContact0) != 0 && !Steep(data.Contact0)) return false;
        if ((used & ContactData.MaskContact1) != 0 && !Steep(data.Contact1)) return false;
        if ((used & ContactData.MaskContact2) != 0 && !Steep(data.Contact2)) return false;
        if ((used & ContactData.MaskContact3) != 0 && !Steep(data.Contact3)) return false;
        return true;
    }

    // The normal's sign depends on which body comes first: the slope is read from its size.
    private static bool Steep(in ContactData.Contact c) => MathF.Abs(c.Normal.Y) < WallSlope;
}
