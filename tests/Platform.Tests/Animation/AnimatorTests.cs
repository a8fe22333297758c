/*
 * Tests Animator: named bools with defaults and change handlers, and clips that move or scale an
 * object while the bool of the same name is set. Tests set bools, step the world at 60 frames a
 * second and compare the transform with its rest pose. Rebind puts bools and poses back to their
 * defaults at once, whereas clearing a bool lets a pose blend back over its duration.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Twelve frames make 0.2 s, twice the 0.1 s of the slide clips below, so a blend has ended by
    /// then; three frames make 0.05 s and stop it halfway.
    /// </summary>
    static void Run(World w, int frames) { for (int i = 0; i < frames; i++) w.Frame(1 / 60.0); }

    [Fact]
    public void Bools_default_to_false_unless_declared_and_rebind_restores_defaults()
    {
        var w = new World();
        var anim = new GameObject(w, "Arm").AddComponent<Animator>();
        anim.DeclareBool("Idle", true);
        // A bool that was not declared reads as false instead of failing, and can be set without
        // being declared.
        Assert.False(anim.GetBool("isDeny"));
        Assert.True(anim.GetBool("Idle"));
        anim.SetBool("isDeny", true);
        anim.SetBool("Idle", false);
        Assert.True(anim.GetBool("isDeny"));
        anim.Rebind();
        Assert.False(anim.GetBool("isDeny"));
        Assert.True(anim.GetBool("Idle"));
    }

    [Fact]
    public void Bool_handlers_hear_changes_only()
    {
        var w = new World();
        var anim = new GameObject(w, "Pack").AddComponent<Animator>();
        var heard = new List<bool>();
        anim.OnBool("Open", (_, v) => heard.Add(v));
        anim.SetBool("Open", true);
        // Setting the same value again is silent. The first Rebind turns true to false and is
        // heard, and the second finds nothing to change, which leaves exactly two entries.
        anim.SetBool("Open", true);
        anim.Rebind();
        anim.Rebind();
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Hop_goes_up_and_back_once_even_if_the_bool_drops_early()
    {
        var w = new World();
        var go = new GameObject(w, "Runner");
        go.transform.position = new Vector3(1, 0, 0);
        var anim = go.AddComponent<Animator>().AddClip("Jump", new HopClip(height: 1f, duration: 0.5f));
        w.Frame(1 / 60.0);
        anim.SetBool("Jump", true);
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The bool drops after six frames, 0.1 s into a 0.5 s hop. The hop must run to its end
            // all the same, not break off in mid-air.
            if (i == 6) anim.SetBool("Jump", false);
            // Sixty moves of 0.1 add up to the Z of 6 checked below. A clip that wrote back a
            // stored position would wipe them out, so the hop has to leave movement by other code
            // intact.
            go.transform.position += new Vector3(0, 0, 0.1f); // moved by other code meanwhile
            w.Frame(1 / 60.0);
            peak = MathF.Max(peak, go.transform.position.Y);
        }
        // The lower bound leaves room for frames that miss the exact top; the upper one fails if
        // the hop rises past its height of 1.
        Assert.InRange(peak, 0.9f, 1.01f);
        Assert.Equal(0f, go.transform.position.Y, 4);
        Assert.Equal(6f, go.transform.position.Z, 3);
    }

    [Fact]
    public void Pose_blends_to_target_and_back_and_rebind_snaps_to_rest()
    {
        var w = new World();
        var button = new GameObject(w, "Deny");
        var cap = new GameObject(w, "Cap", button.transform);
        // "Cap" names the child to move, so the animator sits on the button while the cap slides.
        var anim = button.AddComponent<Animator>().AddClip("Push", new SlideClip(new Vector3(0, -0.2f, 0), 0.1f, "Cap"));
        anim.SetBool("Push", true);
        Run(w, 12);
        Assert.Equal(-0.2f, cap.transform.localPosition.Y, 4);
        anim.SetBool("Push", false);
        Run(w, 12);
        Assert.Equal(0f, cap.transform.localPosition.Y, 4);

        anim.SetBool("Push", true);
        // Stops partway through the blend, so Rebind has a real offset to undo and must do it
        // without a frame passing.
        Run(w, 3);
        Assert.True(cap.transform.localPosition.Y < 0f);
        anim.Rebind();
        Assert.Equal(Vector3.Zero, cap.transform.localPosition);
        Assert.False(anim.GetBool("Push"));
        // A blend left over from before the Rebind would move the cap again in these frames.
        Run(w, 3);
        Assert.Equal(Vector3.Zero, cap.transform.localPosition);
    }

    [Fact]
    public void Pose_rest_is_where_the_object_stood_when_the_motion_began()
    {
        var w = new World();
        var button = new GameObject(w, "Deal");
        var anim = button.AddComponent<Animator>().AddClip("Push", new SlideClip(new Vector3(0, -0.2f, 0), 0.1f));
        // If rest were captured in AddClip, the button would slide from the origin. Taken when the
        // motion begins, rest is Y 1, and the slide of -0.2 ends at 0.8.
        button.transform.localPosition = new Vector3(3, 1, 0); // laid out after the clip was added
        Run(w, 5);
        Assert.Equal(new Vector3(3, 1, 0), button.transform.localPosition);
        anim.SetBool("Push", true);
        Run(w, 12);
        Assert.Equal(0.8f, button.transform.localPosition.Y, 4);
        anim.Rebind();
        Assert.Equal(new Vector3(3, 1, 0), button.transform.localPosition);
    }

    [Fact]
    public void Disabled_animator_holds_its_pose()
    {
        var w = new World();
        var go = new GameObject(w, "Card");
        var anim = go.AddComponent<Animator>().AddClip("Final", new PoseClip(scale: new Vector3(2, 2, 2), duration: 0.5f));
        anim.SetBool("Final", true);
        // Six frames are 0.1 s of a 0.5 s blend, so the scale is caught on its way to 2, where a
        // pose that kept moving or snapped back would show.
        Run(w, 6);
        var held = go.transform.localScale;
        anim.enabled = false;
        Run(w, 60);
        Assert.Equal(held, go.transform.localScale);
        // Enabling it again lets the blend go on to its target; the bool was not touched while the
        // animator was off.
        anim.enabled = true;
        Run(w, 60);
        Assert.Equal(2f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void Punch_scale_returns_to_rest()
    {
        var w = new World();
        var go = new GameObject(w, "Btn");
        go.transform.localScale = new Vector3(2, 2, 2);
        var anim = go.AddComponent<Animator>().AddClip("Push", new PunchScaleClip(0.5f, 0.2f));
        anim.SetBool("Push", true);
        // 0.1 s is the middle of the 0.2 s punch, where the scale must stand clearly above its
        // rest of 2. The bool stays on afterwards, yet the scale returns, because a punch runs
        // once and holds no pose.
        Run(w, 6);
        Assert.True(go.transform.localScale.X > 2.2f);
        Run(w, 20);
        Assert.Equal(2f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void Cloned_animator_has_its_own_bools_and_clip_state()
    {
        var w = new World();
        var go = new GameObject(w, "Pack");
        var lid = new GameObject(w, "Lid", go.transform);
        var anim = go.AddComponent<Animator>().AddClip("Open", new SlideClip(new Vector3(0, 1, 0), 0.1f, "Lid"));
        // The copy is made after the clip was added, so it has to carry the clip but find "Lid"
        // among its own children. A shared target or shared bools would move the first pack's lid.
        var copy = Component.Instantiate(go).GetComponent<Animator>()!;
        copy.SetBool("Open", true);
        Run(w, 12);
        Assert.False(anim.GetBool("Open"));
        Assert.Equal(0f, lid.transform.localPosition.Y, 4);
        Assert.Equal(1f, copy.transform.Find("Lid")!.localPosition.Y, 4);
    }
}
