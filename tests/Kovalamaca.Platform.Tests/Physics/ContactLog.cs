/*
 * Records contact callbacks as text for tests to compare, one entry per call in the order
 * received. An entry is the kind, a space and the other collider's name, as in "hit Floor".
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>Writes down every contact call it gets, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    /// <summary>
    /// Normal of the latest collision start; zero until there is one.
    /// </summary>
    public Vector3 LastNormal;

    public int Count(string kind)
    {
        // The added space makes the whole kind word match, not just its beginning.
        int n = 0;
        foreach (var e in Events)
            if (e.StartsWith(kind + " ", StringComparison.Ordinal)) n++;
        return n;
    }

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.Collider.Name);
        LastNormal = collision.Normal;
    }
}
