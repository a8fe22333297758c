/*
 * Builds each stage's object tree in code from its authored MapContent. Build wraps every map in a
 * template whose factory runs BuildMap, which lays the spline first, then the ground, then the
 * traps and finally the other objects, because each step reads the one before. Most Build methods
 * call Place for the pose, Box and Label for the visuals and Trigger for the touch area. Child
 * order and object names are part of the contract: Gate, Gem, Jump and MapSpawner find their
 * pieces by index, parent or name. Pieces passed through Fixed are flagged static for the merge
 * MapSpawner runs afterwards.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Turns the authored maps into map templates: the track along its spline and every object on it.</summary>
public static class MapTemplates
{
    /// <summary>
    /// Half the road's width, so the road is 43 wide; curbs, trees, the finish line and its trigger
    /// are all measured from it.
    /// </summary>
    public const float TrackHalfWidth = 21.5f;
    const float SegmentLength = 10f;
    /// <summary>
    /// Length of road added after the spline's end. A 300 long spline gives ceiling((300 + 80) /
    /// 10) = 38 segments. The finish podium stands 34 past the line, so shortening this can leave
    /// it without road.
    /// </summary>
    const float RunOut = 80f;

    static readonly Color TrackLight = Color.Hex("#F3E2C7");
    static readonly Color TrackDark = Color.Hex("#E8D1AE");
    static readonly Color CurbRed = Color.Hex("#E8473E");
    static readonly Color CurbWhite = Color.Hex("#FFFFFF");
    static readonly Color BonusColor = Color.Hex("#22B14C");
    static readonly Color PenaltyColor = Color.Hex("#E53935");
    static readonly Color GemColor = Color.Hex("#39C8FF");
    static readonly Color Gold = Color.Hex("#FFC83D");
    static readonly Color SpikeRed = Color.Hex("#D7261E");
    static readonly Color Danger = Color.Hex("#1E1E24");

    /// <summary>
    /// The order of the list is kept, and MapSpawner picks by index, so reordering the maps changes
    /// which stage plays which. Only the templates are made here; no objects exist until a
    /// template's factory runs.
    /// </summary>
    public static List<Template> Build(IReadOnlyList<MapContent> maps) => maps.Select(ForMap).ToList();

    public static Template ForMap(MapContent map) => new(map.Name, (world, parent) => BuildMap(world, parent, map));

    static GameObject BuildMap(World world, Transform? parent, MapContent map)
    {
        var root = new GameObject(world, "Map" + map.Index, parent);
        // The spline has to be on the root, where MapSpawner looks for it, and needs its points
        // before anything below samples it.
        var spline = root.AddComponent<SplineComputer>();
        spline.SetPoints(map.ControlPoints);

        BuildGround(world, root.transform, spline);

        // Traps are built in a pass of their own so that a button can find its trap even when the
        // trap comes later in the list. Names are matched case-sensitively, a repeated name keeps
        // the last trap, and an unnamed trap is built but cannot be targeted.
        var traps = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var o in map.Objects.Where(o => o.Kind == TrackObjectKind.Trap))
        {
            var trap = BuildTrap(world, root.transform, spline, o);
            if (o.Name != null) traps[o.Name] = trap;
        }
        foreach (var o in map.Objects)
        {
            // Traps have no case here because the pass above already made them. A kind without a
            // case adds nothing to the map and logs nothing, so a new kind needs its own entry.
            switch (o.Kind)
            {
                case TrackObjectKind.BonusGate:
                case TrackObjectKind.PenaltyGate: BuildGate(world, root.transform, spline, o); break;
                case TrackObjectKind.Gem: BuildGem(world, root.transform, spline, o); break;
                case TrackObjectKind.TrapButton:
                    // When the name is not found, target stays null; the error is logged and the
                    // button is still built, with no trap attached.
                    traps.TryGetValue(o.Trap ?? "", out var target);
                    if (target == null) world.Log.Error($"Map \"{map.Name}\": the trap button at {o.Distance} names the trap \"{o.Trap}\", which is not on the map");
                    BuildTrapButton(world, root.transform, spline, o, target);
                    break;
                case TrackObjectKind.JumpPad: BuildJumpPad(world, root.transform, spline, o); break;
                case TrackObjectKind.RewardGate: BuildRewardGate(world, root.transform, spline, o); break;
                case TrackObjectKind.Finish: BuildFinish(world, root.transform, spline, o); break;
            }
        }
        return root;
    }

    // ---------- pieces ----------

    /// <summary>An object standing on the track at the placement's distance and side, facing along the track.</summary>
    static GameObject Place(World world, string name, Transform parent, SplineComputer spline, TrackObjectContent o, bool mark = true)
    {
        // The pose is written in world space from the spline sample: a Side of 3 lands three units
        // along the sample's right vector, -3 the same distance to the other side. Local +z then
        // points down the track, so negative z in the Build methods faces the oncoming runner.
        var go = new GameObject(world, name, parent);
        var s = spline.EvaluateDistance(o.Distance);
        go.transform.position = s.position + s.right * o.Side;
        go.transform.rotation = Rotation.LookRotation(s.forward, s.up);
        if (mark) Mark(go, o);
        return go;
    }

    /// <summary>
    /// Keeps the authored placement on the object itself. The replay reward gate skips this on its
    /// holder and marks the inner unit instead, so one placement is not recorded twice.
    /// </summary>
    static void Mark(GameObject go, TrackObjectContent o)
    {
        var p = go.AddComponent<TrackPlacement>();
        p.kind = o.Kind;
        p.distance = o.Distance;
        p.side = o.Side;
        p.width = o.Width;
        p.value = o.Value;
    }

    /// <summary>A piece that never moves, hides or changes colour: the map's static meshes are merged once it is built.</summary>
    static GameObject Fixed(GameObject go)
    {
        go.isStatic = true;
        // Flags only the children present at the time of the call, so call this after the subtree
        // is complete, as BuildGround does with the whole track.
        foreach (var child in go.transform.Children) Fixed(child.gameObject);
        return go;
    }

    /// <summary>
    /// Position, scale and rotation are local to the parent. The primitive is made without a
    /// collider, so these boxes are scenery only; touch areas come from Trigger.
    /// </summary>
    static GameObject Box(World world, string name, Transform parent, Vector3 localPos, Vector3 scale, Color color,
        PrimitiveType mesh = PrimitiveType.Cube, Quaternion? rotation = null, bool transparent = false)
    {
        var go = Primitives.Create(world, mesh, name, parent, color, collider: false);
        go.transform.localPosition = localPos;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
        go.GetComponent<MeshRenderer>()!.material.transparent = transparent;
        return go;
    }

    static TextMesh Label(World world, string name, Transform parent, Vector3 localPos, string text, float size, Color color, Color outline)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = localPos;
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = size;
        tm.color = color;
        tm.bold = true;
        tm.outlineColor = outline;
        tm.outlineWidth = 0.1f;
        return tm;
    }

    static void BuildGround(World world, Transform root, SplineComputer spline)
    {
        float length = spline.CalculateLength();
        var track = new GameObject(world, "Track", root);
        // The road runs on past the end of the spline, so the finish podium stands on it.
        int n = Math.Max(1, (int)MathF.Ceiling((length + RunOut) / SegmentLength));
        // Sampled once, since every segment beyond the spline reuses this pose and is only pushed
        // forward.
        var end = spline.EvaluateDistance(length);
        for (int i = 0; i < n; i++)
        {
            // Distance of the segment's centre. On a 300 long spline, segment 29 sits at 295 on
            // the curve, while segment 30 is at 305 and is placed 5 units straight ahead of the
            // end, keeping its direction.
            float d = (i + 0.5f) * SegmentLength;
            var s = d <= length ? spline.EvaluateDistance(d) : end with { position = end.position + end.forward * (d - length) };
            var seg = new GameObject(world, "Segment", track.transform);
            seg.transform.position = s.position;
            seg.transform.rotation = Rotation.LookRotation(s.forward, s.up);
            // A little longer than the step so bends leave no gaps. Where two overlap, every other one sits 5 mm
            // inside its neighbours, so the nearer faces win the depth test and the stripes keep straight edges.
            float inset = i % 2 == 0 ? 0f : 0.01f;
            // The box is 1 high and centred at -0.5, so even segments have their top at y = 0, the
            // height objects are placed at, and odd ones at -0.005. A length of 10.8 per 10 unit
            // step overlaps straight neighbours by 0.8.
            Box(world, "Road", seg.transform, new Vector3(0, -0.5f, 0), new Vector3(TrackHalfWidth * 2f - inset, 1f - inset, SegmentLength * 1.08f), i % 2 == 0 ? TrackLight : TrackDark);
            var curb = i % 2 == 0 ? CurbRed : CurbWhite;
            // Centred 0.6 outside the road edge and 1.2 wide, so the curb starts where the road
            // stops; its top rises to y = 0.4.
            Box(world, "CurbL", seg.transform, new Vector3(-TrackHalfWidth - 0.6f, -0.2f, 0), new Vector3(1.2f - inset, 1.2f - inset, SegmentLength * 1.08f), curb);
            Box(world, "CurbR", seg.transform, new Vector3(TrackHalfWidth + 0.6f, -0.2f, 0), new Vector3(1.2f - inset, 1.2f - inset, SegmentLength * 1.08f), curb);
            // Segments 3, 9, 15 and so on carry trees, one pair every 60 units.
            if (i % 6 == 3) BuildTrees(world, seg.transform, i);
        }
        // Called last so that all segments, curbs and trees are covered by the recursion.
        Fixed(track);
    }

    static readonly Color Trunk = Color.Hex("#8D5A3B");
    static readonly Color[] Leaves = [Color.Hex("#3FA34D"), Color.Hex("#58B947"), Color.Hex("#2E8B57")];

    /// <summary>
    /// Offsets and heights come from remainders of the segment number rather than random values, so
    /// a map looks the same on each build. For i = 3, x is 21.5 + 9 + 1 * 2.5 = 33 to either side,
    /// z is -1 and the trunk height 8.
    /// </summary>
    static void BuildTrees(World world, Transform seg, int i)
    {
        foreach (float sideSign in new[] { -1f, 1f })
        {
            float x = sideSign * (TrackHalfWidth + 9f + (i * 7 % 5) * 2.5f);
            var tree = new GameObject(world, "Tree", seg);
            tree.transform.localPosition = new Vector3(x, 0, (i * 3 % 4) - 2f);
            float h = 5f + (i * 13 % 4);
            Box(world, "Trunk", tree.transform, new Vector3(0, h / 2f, 0), new Vector3(1.4f, h, 1.4f), Trunk, PrimitiveType.Cylinder);
            Box(world, "Leaves", tree.transform, new Vector3(0, h + 2.5f, 0), new Vector3(6.5f, 6.5f, 6.5f), Leaves[(i + (sideSign > 0 ? 1 : 0)) % Leaves.Length], PrimitiveType.Sphere);
        }
    }

    static void BuildGate(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        bool bonus = o.Kind == TrackObjectKind.BonusGate;
        var color = bonus ? BonusColor : PenaltyColor;
        var go = Place(world, bonus ? "BonusGate" : "PenaltyGate", root, spline, o);
        float w = o.Width, h = 11f;

        // Child 0 is the value label the gate writes itself.
        Label(world, "ValueLabel", go.transform, new Vector3(0, 6.2f, -0.4f), "", 5.2f, color, Color.white);

        // Same hue as the frame but with alpha 0.38, which needs the transparent flag passed to
        // Box. The panel is not marked Fixed, unlike the pillars and beam.
        var panelColor = new Color(color.r, color.g, color.b, 0.38f);
        Box(world, "GlassPanel", go.transform, new Vector3(0, h / 2f, 0), new Vector3(w, h, 0.25f), panelColor, transparent: true);
        Fixed(Box(world, "PillarL", go.transform, new Vector3(-w / 2f, h / 2f + 0.3f, 0), new Vector3(1.3f, h + 0.6f, 1.3f), Darker(color, 0.8f)));
        Fixed(Box(world, "PillarR", go.transform, new Vector3(w / 2f, h / 2f + 0.3f, 0), new Vector3(1.3f, h + 0.6f, 1.3f), Darker(color, 0.8f)));
        Fixed(Box(world, "Beam", go.transform, new Vector3(0, h + 0.6f, 0), new Vector3(w + 1.3f, 1.4f, 1.4f), Darker(color, 0.8f)));

        // Gate.Start composes the label from these two fields, so they must be set by then. The
        // sign comes from the kind alone: Value is expected as a plain amount, and 10 reads "+10"
        // on a bonus gate and "-10" on a penalty gate.
        go.AddComponent(new Gate(), g =>
        {
            g.isPositive = bonus;
            g.textPoint = o.Value;
        });
        Trigger(go, new Vector3(0, h / 2f, 0), new Vector3(w, h, 1.5f));
    }

    static void BuildRewardGate(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        // The replay gate waits inactive under its parent until the map spawner wakes it.
        bool replayGate = o.Name == "GateRewardMovingParent";
        // A normal gate is a unit directly under the root. The replay gate gets a holder in
        // between, which stays active so MapSpawner can find it by name and activate its child 0.
        Transform unitParent = root;
        GameObject? holder = null;
        if (replayGate)
        {
            holder = Place(world, "GateRewardMovingParent", root, spline, o, mark: false);
            unitParent = holder.transform;
        }
        GameObject unit;
        if (replayGate)
        {
            // Carries no pose of its own; it stands where the holder was placed.
            unit = new GameObject(world, "RewardGate", unitParent);
            Mark(unit, o);
        }
        else unit = Place(world, o.Name ?? "RewardGate", root, spline, o);
        float w = o.Width, h = 13f;

        // Child 0: the gate itself.
        var gateObj = new GameObject(world, "Gate", unit.transform);
        // The same list feeds the gate's cycle and the first picture shown below. If it is empty,
        // the picture stays blank and Gate.Update never changes it.
        var sprites = o.Pictures.Select(p => world.Assets.LoadSprite(p)).ToList();
        gateObj.AddComponent(new Gate(), g =>
        {
            g.isReward = true;
            g.actualImages = sprites;
            g.changeImageTime = o.ChangeImageTime;
        });
        // The animator must share the object with Gate, because Gate.Start looks for it there and
        // switches it off from StageNum 1 on. A Sweep of zero or less adds no animator.
        if (o.Sweep > 0f)
        {
            var animator = gateObj.AddComponent<Animator>();
            animator.DeclareBool("Moving", true);
            animator.AddClip("Moving", new SweepClip(o.Sweep));
        }
        Trigger(gateObj, new Vector3(0, h / 2f, 0), new Vector3(w, h, 1.5f));

        // Child 1: the picture the gate cycles.
        var picture = new GameObject(world, "Picture", unit.transform);
        // Has to be the second child of the unit, since Gate.PictureRenderer fetches child 1 of
        // its parent; add pillars and other parts only after it. At z = -0.3 it stands in front of
        // the glass, which is at +0.3.
        picture.transform.localPosition = new Vector3(0, h / 2f + 0.2f, -0.3f);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = sprites.Count > 0 ? sprites[0] : null;
        sr.size = new Vector2(h * 0.62f, h * 0.93f);

        var gold = Gold;
        Box(world, "PillarL", unit.transform, new Vector3(-w / 2f, h / 2f + 0.3f, 0), new Vector3(1.5f, h + 0.6f, 1.5f), gold);
        Box(world, "PillarR", unit.transform, new Vector3(w / 2f, h / 2f + 0.3f, 0), new Vector3(1.5f, h + 0.6f, 1.5f), gold);
        Box(world, "Beam", unit.transform, new Vector3(0, h + 0.7f, 0), new Vector3(w + 1.5f, 1.6f, 1.6f), gold);
        Box(world, "GlassPanel", unit.transform, new Vector3(0, h / 2f, 0.3f), new Vector3(w, h, 0.2f), new Color(1f, 0.85f, 0.3f, 0.3f), transparent: true);
        // Uses the same test as Gate.OnTriggerEnter, so the caption agrees with whether an ad is
        // asked for. It is read once while building, and a missing game manager counts as the
        // first stage.
        bool free = (GameManager.Instance?.StageNum ?? 0) <= 0;
        Label(world, "RewardCaption", unit.transform, new Vector3(0, h + 3f, -0.4f), free ? "FREE!" : "WATCH AD", 2.4f, Gold, Darker(Gold, 0.45f));

        // Only the unit is switched off, not its holder. MapSpawner wakes it when the first map is
        // played with StageNum 1 or higher.
        if (holder != null) unit.SetActive(false);
    }

    static void BuildGem(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        var go = Place(world, "Gem", root, spline, o);
        go.AddComponent<Gem>();
        // Child 0: the stone the gem hides when it is taken.
        var stone = Box(world, "Stone", go.transform, new Vector3(0, 1.8f, 0), new Vector3(1.5f, 1.5f, 1.5f), GemColor,
            rotation: Rotation.Euler(45f, 0f, 45f));
        stone.GetComponent<MeshRenderer>()!.material.glossiness = 0.9f;
        // The stone spins and is hidden on pickup, so it must not go through Fixed.
        stone.AddComponent<Spinner>();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0, 1.8f, 0);
        // At least 1.6, however small the gem: a width of 1 gives 1.1 and is raised to 1.6, while
        // a width of 3 gives 2.1.
        sphere.radius = Math.Max(1.6f, o.Width / 2f + 0.6f);
    }

    static GameObject BuildTrap(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        var go = Place(world, o.Name ?? "Trap", root, spline, o);
        float w = o.Width, depth = 4f;
        // Hazard stripes under the spikes.
        int stripes = Math.Max(2, (int)MathF.Round(w / 2f));
        // The stripes split the width evenly around the centre. A width of 8 makes 4 stripes of 2,
        // centred at -3, -1, 1 and 3; narrow traps still get two.
        for (int i = 0; i < stripes; i++)
        {
            float x = -w / 2f + (i + 0.5f) * w / stripes;
            Box(world, "Stripe", go.transform, new Vector3(x, 0.1f, 0), new Vector3(w / stripes, 0.3f, depth), i % 2 == 0 ? Danger : Gold);
        }
        int spikes = Math.Max(2, (int)MathF.Round(w / 1.6f));
        // Two rows, 0.9 before and behind the centre. A width of 8 gives round(5) = 5 spikes per
        // row, 1.6 apart.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < spikes; i++)
            {
                float x = -w / 2f + (i + 0.5f) * w / spikes;
                Box(world, "Spike", go.transform, new Vector3(x, 0.9f, row == 0 ? -0.9f : 0.9f), new Vector3(0.8f, 1.6f, 0.8f), SpikeRed,
                    rotation: Rotation.Euler(0f, 45f, 0f) * Rotation.Euler(45f, 0f, 0f));
            }
        // Prints the shared penalty constant, not o.Value, so a value authored on a single trap
        // does not show here.
        Label(world, "TrapWarning", go.transform, new Vector3(0, 4.2f, 0), "-" + TrackLimits.TrapPenalty, 3.2f, SpikeRed, Color.white);
        go.AddComponent<Trap>();
        Trigger(go, new Vector3(0, 1.5f, 0), new Vector3(w, 3f, depth));
        return go;
    }

    static void BuildTrapButton(World world, Transform root, SplineComputer spline, TrackObjectContent o, GameObject? trap)
    {
        var go = Place(world, "TrapBtn", root, spline, o);
        // Width is the button's diameter; the base reaches 0.5 further on each side, while the
        // trigger below is a square of the button's width.
        float r = o.Width / 2f;
        Box(world, "Base", go.transform, new Vector3(0, 0.15f, 0), new Vector3(r * 2f + 1f, 0.3f, r * 2f + 1f), Danger, PrimitiveType.Cylinder);
        Box(world, "Button", go.transform, new Vector3(0, 0.6f, 0), new Vector3(r * 2f, 0.6f, r * 2f), Gold, PrimitiveType.Cylinder);
        Label(world, "TrapBtnHint", go.transform, new Vector3(0, 3.6f, 0), "STOP TRAP", 1.8f, Gold, Danger);
        // May be null when BuildMap found no trap by that name.
        go.AddComponent(new TrapBtn(), b => b.Trap = trap);
        Trigger(go, new Vector3(0, 1f, 0), new Vector3(o.Width, 2f, o.Width));
    }

    static readonly Color PadOrange = Color.Hex("#FF8C1A");
    static readonly Color Steel = Color.Hex("#C9D1DA");
    static readonly Color SteelDark = Color.Hex("#6F7A88");

    static void BuildJumpPad(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        var pad = Place(world, "JumpPad", root, spline, o);
        float w = o.Width;
        // back is minus half of length, which puts the hinge at the rear of the pad; change the
        // two together. All ramp parts below are children of the hinged object, so they tilt as
        // one.
        const float length = 6.4f, tilt = 22f, baseTop = 0.3f, back = -3.2f;
        Fixed(Box(world, "Base", pad.transform, new Vector3(0, baseTop / 2f, 0), new Vector3(w + 3.4f, baseTop, length + 0.6f), Danger));

        // The ramp hinges at its back edge and rises toward the front, held up by springs.
        var ramp = new GameObject(world, "Ramp", pad.transform);
        ramp.transform.localPosition = new Vector3(0, baseTop, back);
        ramp.transform.localRotation = Rotation.Euler(-tilt, 0f, 0f);
        Box(world, "Plank", ramp.transform, new Vector3(0, 0.2f, length / 2f), new Vector3(w, 0.4f, length), PadOrange);
        Box(world, "RailL", ramp.transform, new Vector3(-w / 2f - 0.2f, 0.35f, length / 2f), new Vector3(0.4f, 0.7f, length), Darker(PadOrange, 0.7f));
        Box(world, "RailR", ramp.transform, new Vector3(w / 2f + 0.2f, 0.35f, length / 2f), new Vector3(0.4f, 0.7f, length), Darker(PadOrange, 0.7f));
        // Hazard lip on the high edge.
        int stripes = Math.Max(4, (int)MathF.Round(w / 1.2f));
        // A width of 6 gives max(4, round(5)) = 5 stripes of 1.2 across the high edge.
        for (int i = 0; i < stripes; i++)
            Box(world, "Lip", ramp.transform, new Vector3(-w / 2f + (i + 0.5f) * w / stripes, 0.45f, length - 0.3f),
                new Vector3(w / stripes, 0.3f, 0.6f), i % 2 == 0 ? Gold : Danger);
        // Chevrons pointing the way up.
        for (int i = 0; i < 3; i++)
        {
            float z = 1.2f + i * 1.5f;
            // Two bars turned 40 degrees in opposite directions form one chevron.
            foreach (float sign in new[] { -1f, 1f })
                Box(world, "Chevron", ramp.transform, new Vector3(sign * 0.55f, 0.42f, z), new Vector3(1.6f, 0.06f, 0.4f), Color.white,
                    rotation: Rotation.Euler(0f, sign * 40f, 0f));
        }
        Fixed(Box(world, "Hinge", pad.transform, new Vector3(0, baseTop + 0.1f, back), new Vector3(0.5f, w / 2f, 0.5f), SteelDark, PrimitiveType.Cylinder,
            Rotation.Euler(0f, 0f, 90f)));

        // Coil springs under the rails hold up the raised part of the ramp, in sight on both sides.
        float slope = MathF.Tan(tilt * MathF.PI / 180f);
        foreach (float x in new[] { -w / 2f - 0.9f, w / 2f + 0.9f })
            foreach (float z in new[] { 0.2f, 2.2f })
            {
                // Height of the ramp's underside line at this z, less a 0.05 gap. With a slope of
                // about 0.404, z = 0.2 gives 0.3 + 3.4 * 0.404 - 0.05, about 1.62, and z = 2.2
                // about 2.43, so the front springs are taller with wider coil steps.
                float top = baseTop + (z - back) * slope - 0.05f;
                int coils = 5;
                float step = (top - baseTop) / coils;
                for (int c = 0; c < coils; c++)
                    Fixed(Box(world, "Spring", pad.transform, new Vector3(x, baseTop + (c + 0.5f) * step, z), new Vector3(1.1f, step * 0.3f, 1.1f),
                        c % 2 == 0 ? Steel : SteelDark, PrimitiveType.Cylinder));
            }

        var animator = pad.AddComponent<Animator>();
        // Jump sets this flag by name, and the clip is added under the same name; "Ramp" is the
        // name of the ramp object above. Rename them together.
        animator.DeclareBool("Jump");
        animator.AddClip("Jump", new HopClip(1.2f, 0.35f, "Ramp"));
        // Kept as a direct child of the pad, because Jump looks for the animator on its parent.
        var jump = new GameObject(world, "Jump", pad.transform);
        jump.AddComponent<Jump>();
        Trigger(jump, new Vector3(0, 1f, 0), new Vector3(w, 2f, 3f));
    }

    static void BuildFinish(World world, Transform root, SplineComputer spline, TrackObjectContent o)
    {
        var go = Place(world, "Finish", root, spline, o);
        float w = TrackHalfWidth * 2f;
        int squares = 22;
        // Rows at z = -1 and 1, each 2 deep, cover 4 units of road. Adding row to i shifts the
        // second row by one square, which makes the checkerboard.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
                Fixed(Box(world, "Check", go.transform, new Vector3(-w / 2f + (i + 0.5f) * w / squares, 0.05f, row * 2f - 1f),
                    new Vector3(w / squares, 0.2f, 2f), (i + row) % 2 == 0 ? Color.white : Danger));
        Fixed(Box(world, "PostL", go.transform, new Vector3(-w / 2f - 1f, 8f, 0), new Vector3(1.5f, 16f, 1.5f), Color.white));
        Fixed(Box(world, "PostR", go.transform, new Vector3(w / 2f + 1f, 8f, 0), new Vector3(1.5f, 16f, 1.5f), Color.white));
        Fixed(Box(world, "FinishBanner", go.transform, new Vector3(0, 15f, 0), new Vector3(w + 3f, 3.5f, 0.6f), Color.Hex("#3D7BFF")));
        Label(world, "FinishTitle", go.transform, new Vector3(0, 15f, -0.5f), "FINISH", 3f, Color.white, Color.Hex("#1B3C8F"));

        // Final shares this object with the trigger added at the end, and gets its markers and
        // confetti from the code below.
        var final = go.AddComponent<Final>();
        // The runner stops on a podium past the line; the camera, past the banner, looks down at it.
        const float podium = 34f, podiumTop = 1.2f;
        Fixed(Box(world, "Podium", go.transform, new Vector3(0, podiumTop / 2f, podium), new Vector3(9f, podiumTop, 9f), Gold, PrimitiveType.Cylinder));
        Fixed(Box(world, "PodiumRim", go.transform, new Vector3(0, 0.2f, podium), new Vector3(11f, 0.4f, 11f), Color.white, PrimitiveType.Cylinder));
        Label(world, "FinishCheer", go.transform, new Vector3(0, 12.5f, podium + 10f), "WELL DONE!", 2.6f, Gold, Color.white);
        foreach (var (x, y, z) in new[] { (-7f, 9f, podium + 2f), (7f, 9f, podium + 2f), (0f, 14f, podium + 5f) })
        {
            var c = new GameObject(world, "Confetti", go.transform);
            c.transform.localPosition = new Vector3(x, y, z);
            var ps = ParticlePresets.Confetti(c.AddComponent<ParticleSystem>());
            // Stays inactive until Final activates the listed objects at the finish.
            c.SetActive(false);
            final.confetties.Add(ps);
        }
        var playerpos = new GameObject(world, "playerpos", go.transform);
        playerpos.transform.localPosition = new Vector3(0, podiumTop, podium);
        var camerapos = new GameObject(world, "camerapos", go.transform);
        camerapos.transform.localPosition = new Vector3(0, 10f, podium - 26f);
        // The camera sits at height 10, 26 behind the podium and so 8 past the line. It aims 5
        // above the podium top: 1.2 + 5 - 10 = -3.8 over 26, about 8 degrees downward.
        camerapos.transform.localRotation = Rotation.LookRotation(new Vector3(0, podiumTop + 5f - 10f, 26f));
        final.playerpos = playerpos.transform;
        final.camerapos = camerapos.transform;
        // Spans the full road width, so the runner cannot pass beside it on the track.
        Trigger(go, new Vector3(0, 3f, 0), new Vector3(w, 6f, 1.5f));
    }

    /// <summary>
    /// Centre and size are in the object's own space. Call it on the object that carries the
    /// behaviour meant to receive the touch.
    /// </summary>
    static void Trigger(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = center;
        box.size = size;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; f below 1 darkens.
    /// </summary>
    static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
