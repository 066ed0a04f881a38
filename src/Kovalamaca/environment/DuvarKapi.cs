using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Links a wall to the door that hangs on it; the door drops when the wall breaks.</summary>
public sealed class DuvarKapi : Behaviour
{
    /// <summary>The door: held to the wall by a joint, its gravity off while it hangs.</summary>
    public GameObject? BuDuvarinKapisi;

    /// <summary>Lets the door go: its joint is removed and gravity pulls it down.</summary>
    public void KapiyiDusur()
    {
        if (!BuDuvarinKapisi.Alive()) return;
        var mentese = BuDuvarinKapisi.GetComponent<ConfigurableJoint>();
        if (mentese is not null) GameObject.Destroy(mentese);
        var govde = BuDuvarinKapisi.GetComponent<Rigidbody>();
        if (govde is not null) govde.UseGravity = true;
    }
}
