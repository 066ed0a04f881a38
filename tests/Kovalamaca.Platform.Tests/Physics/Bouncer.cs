using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>Once armed, its next trigger report switches another collider off and casts a ray, as game code may.</summary>
internal sealed class Bouncer : Behaviour
{
    public Collider? Victim;
    public bool Armed;
    public readonly List<string> Reports = [];

    protected override void OnTriggerEnter(Collider other) => Report("enter " + other.Name);

    protected override void OnTriggerStay(Collider other) => Report("stay " + other.Name);

    private void Report(string what)
    {
        Reports.Add(what);
        if (!Armed || Victim is null) return;
        Victim.Enabled = false;
        Victim = null;
        Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
    }
}
