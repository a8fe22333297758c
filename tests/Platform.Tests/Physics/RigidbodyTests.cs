/*
 * Simulates rigid bodies in a World and checks falling, landing, friction, forces, kinematic
 * motion and parenting. WorldWithTable and Card build the scene, Run advances it in frames of 0.02
 * s, and OnSurface judges whether a body rests at the right height. Forces are added before frames
 * run, and most results are ranges or rounded values because the motion is computed in steps.
 * Several tests also need the body to fall asleep once it rests.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>A table top 10 x 10 whose surface is at y = 0.</summary>
    static World WorldWithTable(float friction = 0.6f)
    {
        var w = new World();
        var table = new GameObject(w, "Table");
        // Half the 0.5 height below zero puts the top at y = 0, which OnSurface counts on.
        table.transform.position = new Vector3(0, -0.25f, 0);
        table.AddComponent(new BoxCollider { size = new Vector3(10, 0.5f, 10), friction = friction });
        return w;
    }

    /// <summary>
    /// The default card is 0.01 thick, so lying flat its centre is 0.005 above the table. That is
    /// the half height passed to OnSurface by tests using this size.
    /// </summary>
    static Rigidbody Card(World w, Vector3 at, Vector3? size = null)
    {
        var card = new GameObject(w, "Card");
        card.transform.position = at;
        card.AddComponent(new BoxCollider { size = size ?? new Vector3(0.6f, 0.01f, 0.9f) });
        return card.AddComponent<Rigidbody>();
    }

    // Resting bodies keep a hair's gap above their support.
    static void OnSurface(float halfHeight, float y) => Assert.InRange(y, halfHeight - 1e-4f, halfHeight + 0.003f);

    /// <summary>
    /// Fifty frames make a second. Rounding keeps float error from losing a frame.
    /// </summary>
    static void Run(World w, float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 50); i++) w.Frame(0.02); }

    [Fact]
    public void Falls_with_gravity()
    {
        var w = new World();
        var rb = Card(w, new Vector3(0, 10, 0));
        // Updating speed before position gives 9.81 * 0.0004 * (1 + 2 + ... + 50), about 5.00,
        // slightly more than the exact 4.905.
        Run(w, 1f);
        // Semi-implicit Euler: close to 1/2 g t^2.
        Assert.InRange(10 - rb.transform.position.Y, 4.8f, 5.1f);
        Assert.Equal(-9.81f, rb.velocity.Y, 1);
    }

    [Fact]
    public void Gravity_scale_and_use_gravity()
    {
        var w = new World();
        var half = Card(w, new Vector3(0, 10, 0)); half.gravityScale = 0.5f;
        var none = Card(w, new Vector3(5, 10, 0)); none.useGravity = false;
        Run(w, 1f);
        Assert.Equal(-4.905f, half.velocity.Y, 1);
        // The body without gravity shares the world with a falling one and must stay at its
        // height.
        Assert.Equal(10f, none.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(0.01f)]   // a thin card
    [InlineData(0.3f)]    // a chunky box
    public void Dropped_body_lands_and_rests_on_the_table(float thickness)
    {
        var w = WorldWithTable();
        var rb = Card(w, new Vector3(0, 3, 0), new Vector3(0.6f, thickness, 0.9f));
        Run(w, 2f);
        Assert.True(rb.IsSleeping());
        Assert.True(rb.isGrounded);
        OnSurface(thickness / 2, rb.transform.position.Y);
        var rest = rb.transform.position;
        Run(w, 1f);
        // Compared exactly, not within a tolerance: a sleeping body may not creep at all.
        Assert.Equal(rest, rb.transform.position);
    }

    [Fact]
    public void Fast_throw_does_not_pass_through_a_thin_table()
    {
        var w = new World();
        var table = new GameObject(w, "Table");
        // This table is centred on y = 0 and only 0.02 thick. At 40 m/s a step of 0.02 s covers
        // 0.8, so checking overlap only at the end of each step could miss it.
        table.AddComponent(new BoxCollider { size = new Vector3(10, 0.02f, 10) });
        var rb = Card(w, new Vector3(0, 2, 0));
        rb.AddForce(new Vector3(0, -40, 0), ForceMode.VelocityChange);
        Run(w, 1f);
        // The top is at 0.01, so a flat card rests near 0.015. A card that had gone through would
        // be below 0.
        Assert.InRange(rb.transform.position.Y, 0.0f, 0.05f);
    }

    [Fact]
    public void Thrown_card_slides_with_friction_and_stops()
    {
        var w = WorldWithTable(friction: 0.6f);
        var rb = Card(w, new Vector3(-3, 0.5f, 0));
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        Run(w, 4f);
        Assert.True(rb.IsSleeping());
        float x = rb.transform.position.X;
        // Sliding at 4 m/s against mu*g = 5.9 m/s^2 covers about v^2 / (2 mu g) = 1.36 m (plus the short fall).
        Assert.InRange(x, -3 + 1.0f, -3 + 2.6f);
        OnSurface(0.005f, rb.transform.position.Y);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void More_friction_stops_sooner(float friction)
    {
        var w = WorldWithTable(friction);
        var low = WorldWithTable(friction / 4);
        // The cards start at half their thickness, already at table height, so there is no fall
        // and the distance depends on sliding. Separate worlds keep them from touching.
        var a = Card(w, new Vector3(-3, 0.005f, 0));
        var b = Card(low, new Vector3(-3, 0.005f, 0));
        a.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        b.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        Run(w, 5f); Run(low, 5f);
        Assert.True(a.transform.position.X < b.transform.position.X);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 1f, 6f)]
    [InlineData(ForceMode.Impulse, 3f, 2f)]
    [InlineData(ForceMode.VelocityChange, 1f, 6f)]
    [InlineData(ForceMode.VelocityChange, 3f, 6f)]
    public void Push_changes_velocity_at_once(ForceMode mode, float mass, float expectedSpeed)
    {
        var w = new World();
        var rb = Card(w, Vector3.Zero);
        rb.mass = mass;
        rb.AddForce(new Vector3(6, 0, 0), mode);
        // Read without running a frame, so the push must act at once. Impulse is divided by mass,
        // 6 / 3 = 2, while VelocityChange gives 6 for either mass.
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f)]
    public void Continuous_force_acts_over_one_fixed_step(ForceMode mode, float mass, float expectedAcceleration)
    {
        var w = new World();
        var rb = Card(w, Vector3.Zero);
        rb.useGravity = false;
        rb.mass = mass;
        rb.AddForce(new Vector3(2, 0, 0), mode);
        w.Frame(0.02);
        // Force is divided by mass, 2 / 2 = 1, and then acts for 0.02 s, giving 0.02 m/s.
        // Acceleration ignores mass and gives 0.04.
        Assert.Equal(expectedAcceleration * 0.02f, rb.velocity.X, 4);
        w.Frame(0.02);
        // No force was added for the second frame, so the speed must not change: a continuous
        // force is used up by one step and has to be added again to go on.
        Assert.Equal(expectedAcceleration * 0.02f, rb.velocity.X, 4);
    }

    [Fact]
    public void Drag_slows_a_body()
    {
        var w = new World();
        var rb = Card(w, Vector3.Zero);
        rb.useGravity = false; rb.drag = 2f;
        rb.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        Run(w, 1f);
        // Drag of 2 for one second leaves about 5 * e^-2 = 0.68, and the range allows for
        // different ways of stepping it.
        Assert.InRange(rb.velocity.X, 0.5f, 1f);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_pushes()
    {
        var w = new World();
        var rb = Card(w, new Vector3(0, 2, 0));
        rb.isKinematic = true;
        rb.AddForce(Vector3.One * 10, ForceMode.Impulse);
        Run(w, 1f);
        Assert.Equal(new Vector3(0, 2, 0), rb.transform.position);
        // The impulse must be dropped, not stored as a velocity that would show up once the body
        // is released.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Kinematic_child_follows_its_parent_and_falls_once_released()
    {
        var w = WorldWithTable();
        var hand = new GameObject(w, "Hand");
        hand.transform.position = new Vector3(0, 2, 0);
        var rb = Card(w, Vector3.Zero);
        rb.transform.SetParent(hand.transform, false);
        rb.transform.localPosition = new Vector3(0, 0, 0.5f);
        // Set before any frame runs, so the card never starts to fall from the hand.
        rb.isKinematic = true;
        for (int i = 0; i < 50; i++)
        {
            // 50 moves of 0.02 carry the hand 1 along x. Only the parent is moved, so the card
            // gets there by following it.
            hand.transform.position += new Vector3(0.02f, 0, 0);
            w.Frame(0.02);
        }
        Assert.Equal(new Vector3(1, 2, 0.5f).X, rb.transform.position.X, 3);
        Assert.Equal(2f, rb.transform.position.Y, 3);

        // Passing true keeps the world position, so the card drops from where the hand held it and
        // lands at x = 1.
        rb.transform.SetParent(null, true);
        rb.isKinematic = false;
        Run(w, 2f);
        Assert.Equal(1f, rb.transform.position.X, 2);
        OnSurface(0.005f, rb.transform.position.Y);
    }

    [Fact]
    public void Resting_body_falls_again_when_the_table_goes_away()
    {
        var w = WorldWithTable();
        var rb = Card(w, new Vector3(0, 1, 0));
        Run(w, 2f);
        Assert.True(rb.IsSleeping());
        // The card is asleep and nothing touches it, so losing its support has to wake it. Half a
        // second of falling is about 1.2, well past the -0.5 checked below.
        GameObject.Find("Table")!.SetActive(false);
        Run(w, 0.5f);
        Assert.True(rb.transform.position.Y < -0.5f);
    }

    [Theory]
    [InlineData(25f, 40f)]
    [InlineData(70f, 0f)]   // leaning far over still falls flat, not onto its edge
    [InlineData(-60f, 120f)]
    public void Tilted_card_settles_flat_on_the_table(float tilt, float turn)
    {
        var w = WorldWithTable();
        var rb = Card(w, new Vector3(0, 1, 0));
        rb.transform.localEulerAngles = new Vector3(tilt, turn, 0);
        Run(w, 3f);
        // The card's own up axis in world space. The absolute value accepts either face upwards,
        // and 0.99 allows a tilt of about 8 degrees.
        var up = Vector3.Transform(Vector3.UnitY, rb.transform.rotation);
        Assert.True(MathF.Abs(up.Y) > 0.99f, $"card up axis {up}");
        Assert.InRange(rb.transform.position.Y, 0f, 0.05f);
    }

    sealed class HitRecorder : Behaviour
    {
        public int hits;
        /// <summary>
        /// Counts only the start of a contact, so it shows whether a resting contact is reported
        /// again.
        /// </summary>
        protected internal override void OnCollisionEnter(Collider other) => hits++;
    }

    [Fact]
    public void Landing_reports_one_collision()
    {
        var w = WorldWithTable();
        var rb = Card(w, new Vector3(0, 1, 0));
        var rec = rb.gameObject.AddComponent<HitRecorder>();
        Run(w, 3f);
        // The three seconds include landing, settling and lying still, which together must count
        // as a single contact.
        Assert.Equal(1, rec.hits);
    }

    [Fact]
    public void Cards_lying_on_a_turning_table_turn_with_it()
    {
        var w = new World();
        var table = new GameObject(w, "Table");
        table.transform.position = new Vector3(0, -0.25f, 0);
        table.AddComponent(new BoxCollider { size = new Vector3(6, 0.5f, 6) });
        var throwPoint = new Vector3(0, 1.5f, -2.5f);
        var rb = Card(w, throwPoint);
        rb.AddForce(new Vector3(0, 0, 2.5f), ForceMode.VelocityChange);
        // Parented in mid-air with its world position kept. The throw goes on as before, and the
        // later turn of the table can carry the card along.
        rb.transform.SetParent(table.transform, true);
        Run(w, 3f);
        Assert.True(rb.IsSleeping());
        var lying = rb.transform.position;
        // The card has to stop short of the centre line, or the change of sign after the half turn
        // would prove little.
        Assert.True(lying.Z < 0f);

        // A half turn at 180 degrees per second, as the trade table does.
        for (int i = 0; i < 50; i++)
        {
            // 50 turns of 3.6 degrees make 180.
            table.transform.Rotate(0, 3.6f, 0);
            w.Frame(0.02);
        }
        Run(w, 0.5f);
        // A half turn about the vertical axis through the origin takes (x, z) to (-x, -z). Two
        // decimals leave room for slight slipping but not for a card left behind.
        Assert.Equal(-lying.Z, rb.transform.position.Z, 2);
        Assert.Equal(-lying.X, rb.transform.position.X, 2);
        OnSurface(0.005f, rb.transform.position.Y);
    }
}
