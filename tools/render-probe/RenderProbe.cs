using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Probe;

/// <summary>
/// A fixed scene that shows every kind of drawing, used by the window tests (environment variable
/// CARDRUNNER_RENDER_PROBE=1) to check the picture: a red cube on the left (-x), a blue sphere on the right (+x).
/// </summary>
internal static class RenderProbe
{
    public const string EnvironmentVariable = "CARDRUNNER_RENDER_PROBE";
    public const string SceneName = "RenderProbe";

    /// <summary>
    /// Set to "1" for the probe, "rows" for rows of fixed shapes drawn one by one, "rows-merged" for the same merged,
    /// "rows-white" for them one by one with a plain white picture each, "cover" for the probe under an opaque
    /// full-screen picture, "cover-seethrough" for it under a half see-through one, "grow" for a card picture shown small
    /// and then at full size, "grow-large" for it at full size from the start, "labels" for a near and a far label
    /// whose texts are set at the fifth frame, "labels-many" for <see cref="ManyLabels"/> labels of as many colours in a
    /// grid, more than their shared picture holds, "read-ahead" for a card shown small while another's picture is read ahead at
    /// that size from a copy of its file, the copy then deleted and that card shown at full size from the fortieth frame,
    /// "read-ahead-undrawn" for the same with the small card first drawn at the eighth frame, after the read is asked for,
    /// "cover-sprite" for a card standing in the 3D view, given its picture (a copy of a file) at the fifth frame under
    /// an opaque full-screen picture that goes at the thirtieth, the copy deleted before.
    /// </summary>
    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) is "1" or "rows" or "rows-merged" or "rows-white" or "cover" or "cover-seethrough" or "grow" or "grow-large" or "labels" or "labels-many" or "read-ahead" or "read-ahead-undrawn" or "cover-sprite";

    public static void Start(World world)
    {
        var kind = Environment.GetEnvironmentVariable(EnvironmentVariable);
        // The plain rows are the reference picture: every object drawn on its own.
        if (kind is "rows" or "rows-white" && world.Renderer is CardRunner.Platform.Raylib.RaylibRenderer renderer) renderer.Batching = false;
        world.Scenes.Register(SceneName, kind switch
        {
            "rows" => w => BuildRows(w, merged: false),
            "rows-merged" => w => BuildRows(w, merged: true),
            "rows-white" => w => BuildRows(w, merged: false, white: true),
            "cover" => w => BuildCovered(w, 1f),
            "cover-seethrough" => w => BuildCovered(w, 0.5f),
            "grow" => w => BuildGrowing(w, fromFrame: 4),
            "grow-large" => w => BuildGrowing(w, fromFrame: 0),
            "labels" => BuildLabels,
            "labels-many" => BuildManyLabels,
            "read-ahead" => w => BuildReadAhead(w, shownFrom: 0),
            "read-ahead-undrawn" => w => BuildReadAhead(w, shownFrom: 8),
            "cover-sprite" => BuildCoveredSprite,
            _ => Build,
        });
        world.Scenes.LoadScene(SceneName);
    }

    /// <summary>
    /// Rows of fixed shapes down a road, with a magenta cube that hides (baring the face of the cube behind it) and a
    /// magenta sphere that is destroyed once the scene runs, an orange sphere made then, a checker picture shown
    /// large and small, and see-through things in the sky (<see cref="Glass"/>). Nothing moves, so two runs draw the
    /// same picture.
    /// White, every shape wears a plain white picture, which must look the same as no picture.
    /// </summary>
    static void BuildRows(World w, bool merged, bool white = false)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 6, -12);
        camGo.transform.LookAt(new Vector3(0, 0, 30));
        camGo.AddComponent(new Camera { fieldOfView = 60, farClipPlane = 600, backgroundColor = Color.Hex("#9AD8F5") });
        var sun = new GameObject(w, "Sun");
        sun.transform.rotation = Rotation.Euler(50, 30, 0);
        sun.AddComponent<Light>();

        var root = new GameObject(w, "Rows");
        Color[] colours = [Color.Hex("#E53935"), Color.Hex("#FDD835"), Color.Hex("#43A047"), Color.Hex("#1E63E9")];
        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule];
        for (int row = 0; row < 40; row++)
        {
            var seg = new GameObject(w, "Segment", root.transform);
            seg.transform.position = new Vector3(0, 0, row * 6f);
            seg.transform.rotation = Rotation.Euler(0, row * 2f, 0);
            Shape(w, PrimitiveType.Cube, Vector3.Zero, new Vector3(14, 0.4f, 6.2f), row % 2 == 0 ? Color.Hex("#F3E2C7") : Color.Hex("#E8D1AE"), seg.transform);
            for (int i = 0; i < 4; i++)
                Shape(w, shapes[(row + i) % 4], new Vector3(-5.4f + i * 3.6f, 1.2f, 0), new Vector3(1.4f, 1.4f, 1.4f), colours[(row + i) % 4], seg.transform)
                    .transform.localRotation = Rotation.Euler(0, 25f * i, 0);
        }
        foreach (var go in AllUnder(root)) go.isStatic = true;

        var hidden = Shape(w, PrimitiveType.Cube, new Vector3(-2.5f, 3.2f, 8), new Vector3(2.5f, 2.5f, 2.5f), Color.Hex("#FF00FF"), root.transform);
        var destroyed = Shape(w, PrimitiveType.Sphere, new Vector3(2.5f, 3.2f, 8), new Vector3(2.5f, 2.5f, 2.5f), Color.Hex("#FF00FF"), root.transform);
        // Face to face with the cube behind it: the face it covers is left out when merged, and must be back once it hides.
        var behind = Shape(w, PrimitiveType.Cube, new Vector3(-2.5f, 3.2f, 10.5f), new Vector3(2.5f, 2.5f, 2.5f), Color.Hex("#00BCD4"), root.transform);
        hidden.isStatic = destroyed.isStatic = behind.isStatic = true;
        // A cube whose renderer alone goes, the object staying.
        var bare = Shape(w, PrimitiveType.Cube, new Vector3(5.5f, 3.2f, 12), new Vector3(2f, 2f, 2f), Color.Hex("#FF00FF"), root.transform);
        // Far off, alone in its cell (drawn from the cell's merged mesh), hiding no face: hidden, its cell must be made again.
        var farHidden = Shape(w, PrimitiveType.Cube, new Vector3(100f, 10f, 400f), new Vector3(20f, 20f, 20f), Color.Hex("#FF00FF"), root.transform);
        // A long dark wall whose middle is off to the left, its end in view: its cell is seen by that end alone.
        var wall = Shape(w, PrimitiveType.Cube, new Vector3(-100f, 10f, 200f), new Vector3(120f, 20f, 2f), Color.Hex("#050505"), root.transform);
        // Given another colour after merging, it must be drawn on its own.
        var recoloured = Shape(w, PrimitiveType.Cube, new Vector3(5.5f, 5f, 18f), new Vector3(2f, 2f, 2f), Color.Hex("#1E63E9"), root.transform);
        foreach (var go in new[] { bare, farHidden, wall, recoloured }) go.isStatic = true;
        if (white)
        {
            var blank = Painted("probe-white", 4, (_, _) => (255, 255, 255));
            foreach (var go in AllUnder(root))
                if (go.GetComponent<MeshRenderer>() is { } mr) mr.material.mainTexture = blank;
        }
        if (merged) StaticBatchingUtility.Combine(root);
        Glass(w);
        // A few frames in, so the merged meshes were drawn with them first and have to be made again without.
        int frames = 0;
        root.AddComponent(new EachFrame(() =>
        {
            if (++frames != 4) return;
            hidden.SetActive(false);
            Component.Destroy(destroyed);
            Component.Destroy(bare.GetComponent<MeshRenderer>());
            farHidden.SetActive(false);
            recoloured.GetComponent<MeshRenderer>()!.material.color = Color.Hex("#C6FF00");
            // Made once the scene runs, it must be drawn all the same.
            Shape(w, PrimitiveType.Sphere, new Vector3(0, 3.2f, 8), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#FF8000"));
        }));

        var canvas = UIFactory.Canvas(w, "ProbeCanvas");
        var large = UIFactory.RawImage(canvas.transform, "Large", new Vector2(-250, -700), new Vector2(384, 384), FineChecker());
        large.raycastTarget = false;
        var small = UIFactory.RawImage(canvas.transform, "Small", new Vector2(250, -700), new Vector2(48, 48), large.texture);
        small.raycastTarget = false;
    }

    /// <summary>
    /// Up in the sky, two thick see-through panels, one turned, each with a label before it, the near one over part of
    /// the far one and its label, and a see-through sphere in front of both: what is behind must show through each in turn.
    /// Above them a row of solid orange shapes that are not fixed.
    /// </summary>
    static void Glass(World w)
    {
        void Panel(Vector3 at, float yaw, Vector3 size, Color color, string text, Color textColor)
        {
            var panel = Shape(w, PrimitiveType.Cube, at, size, color);
            panel.transform.rotation = Rotation.Euler(0, yaw, 0);
            var material = panel.GetComponent<MeshRenderer>()!.material;
            material.transparent = true;
            material.glossiness = 0.6f;
            var label = new GameObject(w, "Label " + text);
            label.transform.position = at + new Vector3(0, 0, -4f);
            var tm = label.AddComponent<TextMesh>();
            tm.characterSize = 3.5f;
            tm.bold = true;
            tm.color = textColor;
            tm.outlineColor = Color.white;
            tm.outlineWidth = 0.08f;
            tm.text = text;
        }
        Panel(new Vector3(-2f, 12f, 60), 0, new Vector3(12, 8, 1.2f), new Color(0.9f, 0.2f, 0.2f, 0.45f), "-10", Color.Hex("#C62828"));
        Panel(new Vector3(4f, 10f, 45), 35, new Vector3(9, 6, 1.5f), new Color(0.2f, 0.8f, 0.3f, 0.4f), "+10", Color.Hex("#1B5E20"));
        var ball = Shape(w, PrimitiveType.Sphere, new Vector3(-3f, 9f, 38), new Vector3(4, 4, 4), new Color(0.3f, 0.5f, 1f, 0.5f));
        ball.GetComponent<MeshRenderer>()!.material.glossiness = 0.8f;
        // Solid shapes that are not fixed, drawn together when merged: turned, and one mirrored, each shows its outside.
        PrimitiveType[] kinds = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cube];
        for (int i = 0; i < kinds.Length; i++)
        {
            var solid = Shape(w, kinds[i], new Vector3(-9f + i * 5.5f, 19f, 55), i == 3 ? new Vector3(-3, 3, 3) : new Vector3(3, 3, 3), Color.Hex("#FB8C00"));
            solid.transform.rotation = Rotation.Euler(25f + i * 10f, 40f * i, 15f);
        }
    }

    /// <summary>The probe with a plain green picture over the whole screen, on top of everything.</summary>
    static void BuildCovered(World w, float alpha)
    {
        Build(w);
        Cover(w, alpha);
    }

    /// <summary>A plain green picture over the whole screen, on top of everything; its canvas.</summary>
    static Canvas Cover(World w, float alpha)
    {
        var canvas = UIFactory.Canvas(w, "CoverCanvas", sortingOrder: 100);
        var cover = UIFactory.Stretched(canvas.transform, "Cover").gameObject.AddComponent<RawImage>();
        cover.texture = Painted("probe-green", 16, (_, _) => (40, 200, 90));
        cover.color = new Color(1, 1, 1, alpha);
        cover.raycastTarget = false;
        return canvas;
    }

    /// <summary>A card's picture from a copy of its file, which the probe may delete: then only what was read of it can show.</summary>
    static (Texture2D texture, string copy) CardCopy(string name)
    {
        var copy = Path.Combine(Path.GetTempPath(), $"card-runner-{name}-{Guid.NewGuid():N}.png");
        File.Copy(AssetPaths.Combine("cards", "girls", "girl01_lv0.png"), copy);
        var (width, height) = ImageHeader.ReadSize(copy);
        return (new Texture2D(name, width, height, copy), copy);
    }

    /// <summary>
    /// A red label near the camera on the left, tall on screen, and a blue one far away on the right, a few pixels
    /// tall; both get their text at the fifth frame.
    /// </summary>
    static void BuildLabels(World w)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent(new Camera { fieldOfView = 60, farClipPlane = 600, backgroundColor = Color.Hex("#202030") });
        TextMesh Label(string name, Vector3 at, float size, Color color)
        {
            var go = new GameObject(w, name);
            go.transform.position = at;
            var tm = go.AddComponent<TextMesh>();
            tm.characterSize = size;
            tm.color = color;
            tm.bold = true;
            return tm;
        }
        var near = Label("Near", new Vector3(-1.2f, 0, 8), 2f, Color.Hex("#FF2020"));
        var far = Label("Far", new Vector3(12f, 0, 100), 1.5f, Color.Hex("#2060FF"));
        int frames = 0;
        near.gameObject.AddComponent(new EachFrame(() =>
        {
            if (++frames == 5) near.text = far.text = "88";
        }));
    }

    public const int ManyLabels = 40, ManyLabelColumns = 5;

    /// <summary>Colour of the i-th label of "labels-many": hues round the circle.</summary>
    public static (byte r, byte g, byte b) ManyLabelColour(int i)
    {
        float h = i * 6f / ManyLabels, x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return ((byte)(r * 230), (byte)(g * 230), (byte)(b * 230));
    }

    /// <summary>Where the i-th label of "labels-many" stands in a 540 by 960 window, in pixels from the top left.</summary>
    public static (int x, int y) ManyLabelAt(int i) => (70 + i % ManyLabelColumns * 100, 130 + i / ManyLabelColumns * 100);

    /// <summary>
    /// Labels in a grid before an orthographic camera (10 pixels a unit in a 960-pixel-high window), each tall enough to be
    /// waited for and of its own colour, more of them than the shared label picture has room for.
    /// </summary>
    static void BuildManyLabels(World w)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent(new Camera { orthographic = true, orthographicSize = 48, backgroundColor = Color.Hex("#202030") });
        for (int i = 0; i < ManyLabels; i++)
        {
            var (x, y) = ManyLabelAt(i);
            var go = new GameObject(w, "Label " + i);
            go.transform.position = new Vector3((x - 270) / 10f, (480 - y) / 10f, 0);
            var tm = go.AddComponent<TextMesh>();
            tm.characterSize = 3.5f;
            tm.bold = true;
            var (r, g, b) = ManyLabelColour(i);
            tm.color = new Color(r / 255f, g / 255f, b / 255f, 1f);
            tm.text = "888";
        }
    }

    /// <summary>
    /// A card picture from its file shown small, then from <paramref name="fromFrame"/> on at its full size, so the copy
    /// first loaded is too small for it; with 0, full size from the start.
    /// </summary>
    static void BuildGrowing(World w, int fromFrame)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent(new Camera { backgroundColor = Color.Hex("#202030") });
        var canvas = UIFactory.Canvas(w, "GrowCanvas");
        var card = UIFactory.Image(canvas.transform, "Card", Vector2.Zero, new Vector2(128, 192), Color.white, UiSprite("cards/girls/girl00_lv0.png"));
        int frames = 0;
        card.gameObject.AddComponent(new EachFrame(() =>
        {
            if (++frames >= fromFrame) card.rectTransform.sizeDelta = new Vector2(1024, 1536);
        }));
    }

    static void BuildCoveredSprite(World w)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -6);
        camGo.AddComponent(new Camera { fieldOfView = 60, backgroundColor = Color.Hex("#202030") });
        var (picture, copy) = CardCopy("cover-sprite");
        var card = new GameObject(w, "Card");
        var sprite = card.AddComponent(new SpriteRenderer { size = new Vector2(4, 6) });
        var canvas = Cover(w, 1f);
        int frames = 0;
        card.AddComponent(new EachFrame(() =>
        {
            frames++;
            // Once the cover is drawn: the first frame, not yet knowing it covers all, draws the view.
            if (frames == 5) sprite.sprite = Sprite.Create(picture);
            // Long after a worker could have read it; from here on only what was read can show the picture.
            if (frames == 25) File.Delete(copy);
            if (frames == 30) canvas.gameObject.SetActive(false);
        }));
    }

    /// <param name="shownFrom">The frame from which the card sizing the read is drawn; after the read is asked for, it waits for it.</param>
    static void BuildReadAhead(World w, int shownFrom)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent(new Camera { backgroundColor = Color.Hex("#202030") });
        var canvas = UIFactory.Canvas(w, "ReadAheadCanvas");
        var shown = UiSprite("cards/girls/girl00_lv0.png");
        var card = UIFactory.Image(canvas.transform, "Card", Vector2.Zero, new Vector2(128, 192), Color.white, shown);
        card.enabled = shownFrom <= 1;
        var (next, copy) = CardCopy("read-ahead");
        int frames = 0;
        card.gameObject.AddComponent(new EachFrame(() =>
        {
            frames++;
            if (frames == shownFrom) card.enabled = true;
            // At the size the card drawn now (or soon) has: the small copy.
            if (frames == 3 && shown != null) w.Renderer?.Prefetch(next, shown.texture);
            // Long after the worker has read it; from here on only what was read can show the picture.
            if (frames == 38) File.Delete(copy);
            if (frames == 40 && shown != null)
            {
                card.sprite = Sprite.Create(next);
                card.rectTransform.sizeDelta = new Vector2(1024, 1536);
            }
        }));
    }

    static IEnumerable<GameObject> AllUnder(GameObject go)
    {
        yield return go;
        foreach (var child in go.transform.Children)
            foreach (var g in AllUnder(child.gameObject)) yield return g;
    }

    /// <summary>Runs an action every frame.</summary>
    sealed class EachFrame(Action action) : Behaviour
    {
        protected override void Update() => action();
    }

    static void Build(World w)
    {
        var camGo = new GameObject(w, "Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 3, -8);
        camGo.transform.LookAt(new Vector3(0, 0.5f, 0));
        camGo.AddComponent(new Camera { fieldOfView = 50, backgroundColor = Color.Hex("#9AD8F5") });

        var sun = new GameObject(w, "Sun");
        sun.transform.rotation = Rotation.Euler(50, 30, 0);
        sun.AddComponent<Light>();

        Shape(w, PrimitiveType.Plane, new Vector3(0, 0, 2), Vector3.One, Color.Hex("#7BC96F"));
        Shape(w, PrimitiveType.Cube, new Vector3(-2.2f, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#E53935")).transform.rotation = Rotation.Euler(0, 30, 0);
        Shape(w, PrimitiveType.Sphere, new Vector3(2.2f, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#1E63E9"));
        Shape(w, PrimitiveType.Cylinder, new Vector3(-0.7f, 0.5f, 3), new Vector3(0.8f, 0.5f, 0.8f), Color.Hex("#FDD835"));
        Shape(w, PrimitiveType.Capsule, new Vector3(0.9f, 1f, 3), new Vector3(0.8f, 1f, 0.8f), Color.Hex("#AB47BC"));

        var card = Shape(w, PrimitiveType.Quad, new Vector3(0, 1.6f, 0.5f), new Vector3(1.2f, 1.6f, 1), Color.white);
        card.GetComponent<MeshRenderer>()!.material.mainTexture = Checker();

        var label = new GameObject(w, "Label");
        label.transform.position = new Vector3(0, 2.9f, 0.5f);
        label.AddComponent(new TextMesh { text = "+x right", characterSize = 0.5f, color = Color.white, outlineColor = Color.black, bold = true });

        var marker = new GameObject(w, "Marker");
        marker.transform.position = new Vector3(2.2f, 2.2f, 0);
        marker.AddComponent(new SpriteRenderer { sprite = Sprite.Create(Checker()), billboard = true, size = new Vector2(0.6f, 0.6f), color = Color.Hex("#FFB74D") });

        var sparks = new GameObject(w, "Sparks");
        sparks.transform.position = new Vector3(0, 0.3f, -1.5f);
        sparks.AddComponent(new ParticleSystem { look = ParticleLook.Star, emissionRate = 60, startSize = 0.25f, startSpeed = 2.5f, startColor = Color.Hex("#FFEB3B"), shape = ParticleShape.Cone, randomSeed = 7 });

        BuildUi(w);
    }

    static void BuildUi(World w)
    {
        var canvas = UIFactory.Canvas(w, "ProbeCanvas");
        var root = canvas.transform;

        var bar = UIFactory.Image(root, "TopBar", new Vector2(0, 840), new Vector2(1000, 160), Color.white, UiSprite("ui/panel.png"));
        bar.type = ImageType.Sliced;
        bar.border = (40, 40, 40, 40);
        var title = UIFactory.Text(bar.transform, "Title", "Stage 1", 80, Vector2.Zero, new Vector2(900, 140), Color.white);
        title.bold = true;
        title.outlineColor = Color.Hex("#5D2A8A");
        title.outlineWidth = 5;

        var gauge = UIFactory.Image(root, "Gauge", new Vector2(0, 660), new Vector2(800, 60), Color.white, UiSprite("ui/slider_bar.png"));
        var fill = UIFactory.Image(gauge.transform, "Fill", Vector2.Zero, new Vector2(800, 60), Color.Hex("#FF7043"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.6f;

        var coin = UIFactory.Image(root, "Radial", new Vector2(-380, -620), new Vector2(200, 200), Color.white, UiSprite("ui/icons/coin.png", w));
        coin.type = ImageType.Filled;
        coin.fillMethod = FillMethod.Radial360;
        coin.fillAmount = 0.7f;
        // A second coin appears on the fourth frame, read ahead on the second at the size the first is drawn at.
        var later = UiSprite("ui/icons/coin.png");
        var twin = UIFactory.Image(root, "ReadAhead", new Vector2(380, -380), new Vector2(200, 200), Color.white, later);
        twin.enabled = false;
        int frames = 0;
        twin.gameObject.AddComponent(new EachFrame(() =>
        {
            frames++;
            if (frames == 2 && later != null) w.Renderer?.Prefetch(later.texture, coin.sprite?.texture);
            if (frames == 4) twin.enabled = true;
        }));

        UIFactory.RawImage(root, "Raw", new Vector2(380, -620), new Vector2(200, 200), Checker());

        var button = UIFactory.Button(root, "Continue", new Vector2(0, -820), new Vector2(600, 160), "Continue", Color.white);
        ((Image)button.targetGraphic!).sprite = UiSprite("ui/button_green.png", w);
        ((Image)button.targetGraphic!).type = ImageType.Sliced;
        ((Image)button.targetGraphic!).border = (50, 50, 50, 50);
        button.GetComponentInChildren<Text>()!.color = Color.white;
        button.GetComponentInChildren<Text>()!.bold = true;

        // A list clipped to its box: the rows below the box must not show.
        var list = UIFactory.Image(root, "List", new Vector2(0, -560), new Vector2(360, 200), Color.Hex("#FFFFFF80"));
        list.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 5; i++)
        {
            var row = UIFactory.Text(list.transform, "Row" + i, "Row " + (i + 1), 50, new Vector2(0, 70 - i * 70), new Vector2(340, 64), Color.Hex("#303040"));
            row.raycastTarget = false;
        }

        var faded = UIFactory.Image(root, "Faded", new Vector2(0, 500), new Vector2(700, 120), Color.Hex("#222244"));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFactory.Text(faded.transform, "FadedText", "half see-through, wrapped over two lines", 44, Vector2.Zero, new Vector2(660, 110), Color.white);
    }

    /// <summary>A UI picture from the assets; with a world, read ahead by its renderer as the game does with the next card.</summary>
    static Sprite? UiSprite(string relative, World? readAhead = null)
    {
        string path;
        try { path = AssetPaths.Combine(relative.Split('/')); } catch (DirectoryNotFoundException) { return null; }
        try
        {
            var (w, h) = ImageHeader.ReadSize(path);
            var texture = new Texture2D(relative, w, h, path);
            readAhead?.Renderer?.Prefetch(texture);
            return Sprite.Create(texture);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return null; }
    }

    static GameObject Shape(World w, PrimitiveType type, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = Primitives.Create(w, type, color: color, parent: parent, collider: false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>Black and white squares of 4 pixels: sharp when shown large, an even grey when shown small.</summary>
    static Texture2D FineChecker() => Painted("probe-fine-checker", 256, (x, y) =>
    {
        byte v = ((x / 4) + (y / 4)) % 2 == 0 ? (byte)0 : (byte)255;
        return (v, v, v);
    });

    /// <summary>A made-up texture: a checker with a dark top row, so an upside-down picture shows.</summary>
    static Texture2D Checker() => Painted("probe-checker", 64, (x, y) =>
    {
        bool dark = ((x / 16) + (y / 16)) % 2 == 0;
        byte v = y < 8 ? (byte)20 : dark ? (byte)90 : (byte)240;
        return (v, v, y < 8 ? (byte)20 : (byte)255);
    });

    /// <summary>An opaque n by n texture whose pixel (x, y), y from the top, has the colour given.</summary>
    static Texture2D Painted(string name, int n, Func<int, int, (byte r, byte g, byte b)> colour)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                (px[i], px[i + 1], px[i + 2]) = colour(x, y);
                px[i + 3] = 255;
            }
        return new Texture2D(name, n, n) { Pixels = px };
    }
}
