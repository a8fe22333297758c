/*
 * Assembles the runner as one object tree in a single Build call and returns its Player component.
 * The root carries the follower, animator, audio source and Player, so moving the root takes the
 * camera, body, fires and effects with it. The parts are made first and Player is added last,
 * because it is handed references to them. Child order and object names matter: Player.ActiveFire
 * reaches the fires with GetChild(2), and the clips find their targets through the paths "Body"
 * and "Body/Card".
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Builds the runner: a bright character of simple shapes carrying the card on its back, with the camera
/// behind and above it. Child 0 is the camera, child 1 the body (tag "Player", trigger collider; its child 4 is
/// the card display), child 2 the five fires, child 3 the level effects.
/// </summary>
public static class RunnerBuilder
{
    public static readonly Color Skin = Color.Hex("#FFD7B5");
    public static readonly Color Shirt = Color.Hex("#FF5C8A");
    public static readonly Color Shorts = Color.Hex("#3A86FF");
    public static readonly Color Hair = Color.Hex("#6A3FA0");
    public static readonly Color Shoes = Color.Hex("#FFFFFF");
    public static readonly Color CardEdge = Color.Hex("#FFFFFF");

    /// <summary>Where the camera sits behind the runner and how far it looks down.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 17f, -26f);
    /// <summary>
    /// From a height of 17, a 15 degree pitch brings the middle of the view down to the runner's
    /// ground level about 63 units ahead of the camera, some 37 in front of the runner.
    /// Player.Steer keeps this pitch and changes only the roll.
    /// </summary>
    public const float CameraPitch = 15f;

    /// <summary>
    /// No spline is set here: Player.FixedUpdate takes it from the game manager once there is one,
    /// and until then the runner stays at the given start.
    /// </summary>
    public static Player Build(World w, Vector3 start)
    {
        var root = new GameObject(w, "Player");
        root.transform.position = start;

        // 0: the camera, which the steering tilts and rolls
        var camGo = new GameObject(w, "Main Camera", root.transform) { tag = Camera.MainCameraTag };
        camGo.transform.localPosition = CameraOffset;
        camGo.transform.localRotation = Rotation.Euler(CameraPitch, 0f, 0f);
        camGo.AddComponent(new Camera(), c => { c.fieldOfView = 60f; c.farClipPlane = 1600f; c.nearClipPlane = 0.5f; });

        // 1: the body with the trigger the track objects look for
        var body = new GameObject(w, "Body", root.transform) { tag = "Player" };
        // The box spans heights 0 to 8 and is 4 wide. It is the only collider built here, since
        // the shapes are made without one.
        body.AddComponent(new BoxCollider(), c => { c.isTrigger = true; c.center = new Vector3(0f, 4f, 0f); c.size = new Vector3(4f, 8f, 3f); });
        Shape(w, body.transform, "Torso", PrimitiveType.Capsule, new(0f, 4.6f, 0f), new(2.6f, 1.6f, 1.9f), Shirt);   // 0
        var head = Shape(w, body.transform, "Head", PrimitiveType.Sphere, new(0f, 7.4f, 0f), new(2.3f, 2.3f, 2.3f), Skin); // 1
        // Hair and bun hang from the head and inherit its scale of 2.3, so a width of 1.06 comes
        // out at about 2.44, just wider than the head.
        Shape(w, head.transform, "Hair", PrimitiveType.Sphere, new(0f, 0.12f, -0.1f), new(1.06f, 0.98f, 1.04f), Hair);
        Shape(w, head.transform, "Bun", PrimitiveType.Sphere, new(0f, 0.45f, -0.35f), new(0.5f, 0.5f, 0.5f), Hair);
        var armL = Limb(w, body.transform, "ArmL", new(-1.95f, 5.6f, 0f), new(0.65f, 1.15f, 0.65f), Skin, Shirt);     // 2
        var armR = Limb(w, body.transform, "ArmR", new(1.95f, 5.6f, 0f), new(0.65f, 1.15f, 0.65f), Skin, Shirt);      // 3
        // Creation order sets the child index, so another piece parented to the body above this
        // call would push the card out of slot 4.
        var card = BuildCard(w, body.transform);                                                                    // 4
        var legL = Limb(w, body.transform, "LegL", new(-0.7f, 3.0f, 0f), new(0.85f, 1.35f, 0.85f), Skin, Shorts);     // 5
        var legR = Limb(w, body.transform, "LegR", new(0.7f, 3.0f, 0f), new(0.85f, 1.35f, 0.85f), Skin, Shorts);      // 6
        // The shoes hang from the leg pivots, so they swing with the legs. The pivots are
        // unscaled: 2.8 below a joint at 3.0 puts a shoe's centre 0.2 above the root.
        Shape(w, legL, "ShoeL", PrimitiveType.Cube, new(0f, -2.8f, 0.25f), new(1f, 0.5f, 1.5f), Shoes);
        Shape(w, legR, "ShoeR", PrimitiveType.Cube, new(0f, -2.8f, 0.25f), new(1f, 0.5f, 1.5f), Shoes);

        // 2: five fires around the feet
        var fires = new GameObject(w, "Fires", root.transform);
        // Five matches the cap in Player.ActiveFire, which lights and puts out these children by
        // index.
        for (int i = 0; i < 5; i++)
        {
            var fire = new GameObject(w, $"Fire{i}", fires.transform);
            // The fires stand 72 degrees apart on a circle of radius 2.6, its centre moved back by
            // 0.5: fire 0 lands at (2.6, 0.5, -0.5).
            float a = i / 5f * MathF.PI * 2f;
            fire.transform.localPosition = new Vector3(MathF.Cos(a) * 2.6f, 0.5f, MathF.Sin(a) * 2.6f - 0.5f);
            fire.AddComponent(new ParticleSystem(), p =>
            {
                p.shape = ParticleShape.Cone; p.coneAngle = 15f; p.shapeRadius = 0.4f;
                p.emissionRate = 24f; p.loop = true; p.startLifetime = 0.6f; p.startSpeed = 4f;
                p.startSize = 0.9f; p.endSizeMultiplier = 0.2f; p.startColor = Color.Hex("#FFB627"); p.endColor = new Color(1f, 0.25f, 0.1f, 0f);
                p.gravity = -0.4f; p.look = ParticleLook.Soft; p.simulationSpace = ParticleSimulationSpace.World;
            });
            // All fires start off, in line with Player.activeCount, which starts at 0 and counts
            // the lit ones.
            fire.SetActive(false);
        }

        // 3: level-up, penalty and bonus effects, shown by the effect routines
        var effects = new GameObject(w, "Effects", root.transform);
        var evo = Effect(w, effects.transform, "EvoParticle", p => ParticlePresets.Sparkles(p), 8f, Color.Hex("#FFD23F"),
            [Color.Hex("#FFD23F"), Color.Hex("#FF5CA8"), Color.Hex("#3DDCFF"), Color.Hex("#FFFFFF")]);
        var bad = Effect(w, effects.transform, "BadParticle", p => ParticlePresets.Smoke(p), 7f, new Color(0.35f, 0.32f, 0.45f, 0.9f), null);
        var good = Effect(w, effects.transform, "GoodParticle", p => ParticlePresets.Sparkles(p), 7f, Color.Hex("#39E58C"),
            [Color.Hex("#39E58C"), Color.Hex("#FFD23F"), Color.Hex("#FFFFFF")]);

        var follower = root.AddComponent<SplineFollower>();
        var anim = root.AddComponent<Animator>();
        // Unscaled time keeps the clips running while the game's time scale is slowed or zero.
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.DeclareBool("Evolution").DeclareBool("Jump").DeclareBool("Final");
        // Two clips share the name Evolution, one moving the body and one the card.
        anim.AddClip("Evolution", new HopClip(1.6f, 0.35f, "Body"));
        anim.AddClip("Evolution", new PunchScaleClip(0.25f, 0.35f, "Body/Card"));
        anim.AddClip("Jump", new HopClip(7f, 0.8f, "Body"));
        anim.AddClip("Final", new DelegateClip((a, on, since) =>
        {
            // A happy spin with both arms up at the finish.
            if (!on) return;
            // Only the body turns, through 180 degrees in 0.8 seconds (90 degrees at 0.4); the
            // camera is its sibling and stays put. The second delegate sets the body straight
            // again.
            var t = a.transform.Find("Body");
            if (t != null) t.localRotation = Rotation.Euler(0f, 180f * Mathf.SmoothStep(0f, 1f, since / 0.8f), 0f);
        }, a => { var t = a.transform.Find("Body"); if (t != null) t.localRotation = Quaternion.Identity; }));
        var audio = root.AddComponent<AudioSource>();

        // RunnerPose overwrites the rotation of these four pivots every LateUpdate, so any other
        // rotation given to a limb is lost.
        body.AddComponent(new RunnerPose(), p => { p.follower = follower; p.armL = armL; p.armR = armR; p.legL = legL; p.legR = legR; });

        return root.AddComponent(new Player(), p =>
        {
            // Player.FixedUpdate uses the follower without a null check, so it must be assigned
            // here.
            p.follower = follower;
            p.mainCamera = camGo;
            p.anim = anim;
            p.audio = audio;
            p.moneySound = w.Assets.LoadClip("sounds/money.wav");
            p.upSound = w.Assets.LoadClip("sounds/up.wav");
            p.downSound = w.Assets.LoadClip("sounds/down.wav");
            p.ClapSound = w.Assets.LoadClip("sounds/clap.wav");
            p.evoParticle = evo;
            p.badParticle = bad;
            p.goodParticle = good;
            // The run waits for the first tap.
            p.IsStart = false;
        });
    }

    /// <summary>The card display: child 0 the picture, child 1 the frame on top, then the white card edge.</summary>
    static GameObject BuildCard(World w, Transform body)
    {
        var card = new GameObject(w, "Card", body);
        card.transform.localPosition = new Vector3(0f, 5.0f, -1.35f);
        card.transform.localRotation = Rotation.Euler(-8f, 0f, 0f);
        var size = new Vector2(3.0f, 4.5f);
        var picture = new GameObject(w, "Picture", card.transform);
        var pictureRenderer = picture.AddComponent(new SpriteRenderer(), s => s.size = size);
        var frame = new GameObject(w, "Frame", card.transform);
        frame.transform.localPosition = new Vector3(0f, 0f, -0.04f);
        // The frame lies 0.04 in front of the picture and sorts above it; its renderer stays off
        // until something enables it.
        var frameRenderer = frame.AddComponent(new SpriteRenderer(), s => { s.size = size; s.sortingOrder = 1; s.enabled = false; });
        Shape(w, card.transform, "Edge", PrimitiveType.Cube, new(0f, 0f, 0.1f), new(size.X + 0.3f, size.Y + 0.3f, 0.12f), CardEdge);
        // Seen when the runner turns to the camera on the podium.
        var back = new GameObject(w, "Back", card.transform);
        // The edge is 0.12 thick around 0.1, so it ends at 0.16; 0.17 puts the back just clear of
        // it.
        back.transform.localPosition = new Vector3(0f, 0f, 0.17f);
        back.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        back.AddComponent(new SpriteRenderer(), s => { s.size = size; s.sprite = w.Assets.LoadSprite("cards/card_back.png"); });
        card.AddComponent(new CardDisplay(), d => { d.cardImage = pictureRenderer; d.frameImage = frameRenderer; });
        return card;
    }

    static ParticleSystem Effect(World w, Transform parent, string name, Func<ParticleSystem, ParticleSystem> preset, float scale, Color color, Color[]? palette)
    {
        var go = new GameObject(w, name, parent);
        // In front of the card as the camera sees it, so the card does not hide the burst.
        go.transform.localPosition = new Vector3(0f, 6f, -2.5f);
        var ps = go.AddComponent(new ParticleSystem(), p =>
        {
            // The preset has to run first, because the lines below replace its colours and
            // multiply its values.
            preset(p);
            p.playOnAwake = true;
            p.startColor = color;
            p.palette = palette;
            p.burstCount *= 2;
            p.startSize *= scale;
            p.shapeRadius *= scale;
            p.startSpeed *= scale;
            // Like the animator, the burst ignores the time scale.
            p.useUnscaledTime = true;
        });
        go.SetActive(false);
        return ps;
    }

    /// <summary>A limb hanging from a pivot at the joint, so swinging the pivot swings the limb.</summary>
    static Transform Limb(World w, Transform parent, string name, Vector3 joint, Vector3 scale, Color skin, Color cloth)
    {
        var pivot = new GameObject(w, name, parent);
        pivot.transform.localPosition = joint;
        // The mesh centre sits scale.Y below the joint: an arm jointed at 5.6 with scale 1.15 is
        // centred at 4.45.
        Shape(w, pivot.transform, name + "Mesh", PrimitiveType.Capsule, new(0f, -scale.Y, 0f), scale, skin);
        Shape(w, pivot.transform, name + "Sleeve", PrimitiveType.Capsule, new(0f, -scale.Y * 0.45f, 0f), new(scale.X * 1.15f, scale.Y * 0.5f, scale.Z * 1.15f), cloth);
        // Returns the pivot rather than the mesh, so a rotation turns the limb about its joint.
        return pivot.transform;
    }

    static GameObject Shape(World w, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = Primitives.Create(w, type, name, parent, color, collider: false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }
}
