/*
 * Builds the solid pieces of the trade table from simple meshes, sized and placed by hand. Shape
 * and Box are the base for the cards, the opponent, the consoles and the arms, while emojis are
 * sprites. BuildConsole returns one animator per button, and BuildArm takes that array to work out
 * where the hand must go, so a console has to be in its final place first. Button names, colours,
 * animators and the arm's flags are matched by index alone, in the order deny, nego, deal. The
 * animators are only prepared here; setting their flags is left to the caller's side.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The 3D pieces of the trade table: cards, the opponent, the button consoles, the arms and the emojis.</summary>
public static class TradeTableParts
{
    public enum CardBack { Plain, Scam }

    /// <summary>
    /// Indexed together with TradeSceneUI.ButtonNames, so both must keep the same order and length.
    /// </summary>
    static readonly Color[] ButtonColors = [Color.Hex("#E8463C"), Color.Hex("#F5B82E"), Color.Hex("#36C25B")];

    /// <summary>
    /// Makes a purely visual piece without a collider. Position and scale are relative to the
    /// parent, or to the world when it is null; cylinders and capsules are 2 units tall, so their y
    /// scale is half the height.
    /// </summary>
    public static GameObject Shape(World w, PrimitiveType mesh, string name, Transform? parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = Primitives.Create(w, mesh, name, parent, color, collider: false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// The friction only counts when a collider is asked for.
    /// </summary>
    public static GameObject Box(World w, string name, Transform? parent, Vector3 localPosition, Vector3 scale, Color color, bool collider = false, float friction = 0.6f)
    {
        var go = Shape(w, PrimitiveType.Cube, name, parent, localPosition, scale, color);
        if (collider) go.AddComponent<BoxCollider>().friction = friction;
        return go;
    }

    /// <summary>
    /// A table card lying face up. Child 0 is the picture (a quad), child 1 the frame (a sprite, hidden until a
    /// level is shown). The card's forward axis points into the table, so a half roll about the depth axis turns it
    /// face down and brings that axis up, which is where the reveal flip stops.
    /// </summary>
    public static GameObject BuildCard(World w, Transform? parent, string name, CardBack back)
    {
        var card = new GameObject(w, name, parent);
        // A quarter turn about x points the card's forward axis down, so its negative z side, with
        // the picture, faces up.
        card.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var body = card.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.4f;
        var box = card.AddComponent<BoxCollider>();
        box.size = new Vector3(TradeSceneRecipe.CardWidth, TradeSceneRecipe.CardHeight, TradeSceneRecipe.CardThickness);
        box.friction = 0.7f;

        // Half the thickness, negative, so -0.03 is the upper face. Picture and frame sit at
        // -0.034 and -0.038 and the back at +0.034; the small steps keep coplanar surfaces from
        // flickering.
        float face = -TradeSceneRecipe.CardThickness / 2f;
        // Has to be created first and the frame second, since creation order gives the child
        // index. At 94 percent of the card's size it leaves a thin edge of the body visible.
        var picture = Shape(w, PrimitiveType.Quad, "Picture", card.transform, new Vector3(0f, 0f, face - 0.004f),
            new Vector3(TradeSceneRecipe.CardWidth * 0.94f, TradeSceneRecipe.CardHeight * 0.94f, 1f), Color.white);
        picture.GetComponent<MeshRenderer>()!.castShadows = false;

        var frame = new GameObject(w, "Frame", card.transform);
        frame.transform.localPosition = new Vector3(0f, 0f, face - 0.008f);
        var sr = frame.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(TradeSceneRecipe.CardWidth, TradeSceneRecipe.CardHeight);
        // Only the renderer is off; the object stays active, so showing the frame takes a sprite
        // and this flag.
        sr.enabled = false;
        sr.sortingOrder = 1;

        Shape(w, PrimitiveType.Cube, "Body", card.transform, Vector3.Zero,
            new Vector3(TradeSceneRecipe.CardWidth, TradeSceneRecipe.CardHeight, TradeSceneRecipe.CardThickness), Color.Hex("#FFF8EE"));

        var backSide = Shape(w, PrimitiveType.Quad, "Back", card.transform, new Vector3(0f, 0f, -face + 0.004f),
            new Vector3(TradeSceneRecipe.CardWidth * 0.94f, TradeSceneRecipe.CardHeight * 0.94f, 1f),
            back == CardBack.Scam ? Color.Hex("#D62A4B") : Color.white);
        // A quad is seen from its negative z side. The half turn points that side out of the
        // card's underside, where it would otherwise be invisible.
        backSide.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        var backMr = backSide.GetComponent<MeshRenderer>()!;
        backMr.castShadows = false;
        if (back == CardBack.Plain)
        {
            backMr.material.mainTexture = w.Assets.LoadTexture(GameContent.Of(w).CardBack);
        }
        else
        {
            // The fake shows itself once flipped.
            var label = new GameObject(w, "ScamLabel", backSide.transform);
            // After the back's half turn, negative z leads outwards, so the label lies 0.01 in
            // front of the back instead of inside the card.
            label.transform.localPosition = new Vector3(0f, 0f, -0.01f);
            label.transform.localRotation = Rotation.Euler(0f, 0f, 180f);
            var text = label.AddComponent<TextMesh>();
            text.text = "FAKE!";
            text.characterSize = 0.3f;
            text.bold = true;
            text.color = Color.white;
            text.outlineColor = Color.Hex("#5A0A1C");
        }
        return card;
    }

    /// <summary>The opponent sitting across the table; emojis appear above its head.</summary>
    public static GameObject BuildOpponent(World w)
    {
        float top = TradeSceneRecipe.TableTopY;
        var root = new GameObject(w, "Opponent");
        // The root is level with the table top and behind the opponent's console. The face is on
        // the negative z side, towards the player, so the eyes and mouth sit near -1.1 and the
        // hair is shifted back to leave them free.
        root.transform.position = new Vector3(0f, top, 13.6f);
        var t = root.transform;
        Shape(w, PrimitiveType.Capsule, "Body", t, new Vector3(0f, 1.2f, 0f), new Vector3(4.2f, 2.4f, 2.2f), Color.Hex("#3C5FD0"));
        Shape(w, PrimitiveType.Sphere, "Head", t, new Vector3(0f, 5.3f, 0f), new Vector3(2.6f, 2.7f, 2.4f), Color.Hex("#F6CDA8"));
        Shape(w, PrimitiveType.Sphere, "Hair", t, new Vector3(0f, 5.9f, 0.35f), new Vector3(2.8f, 2.4f, 2.4f), Color.Hex("#4A2A1A"));
        Shape(w, PrimitiveType.Sphere, "EyeLeft", t, new Vector3(-0.5f, 5.45f, -1.12f), new Vector3(0.32f, 0.42f, 0.2f), Color.Hex("#2A1E2E"));
        Shape(w, PrimitiveType.Sphere, "EyeRight", t, new Vector3(0.5f, 5.45f, -1.12f), new Vector3(0.32f, 0.42f, 0.2f), Color.Hex("#2A1E2E"));
        Shape(w, PrimitiveType.Cube, "Mouth", t, new Vector3(0f, 4.75f, -1.16f), new Vector3(0.6f, 0.09f, 0.1f), Color.Hex("#B04A4A"));
        Shape(w, PrimitiveType.Cube, "Hat", t, new Vector3(0f, 6.85f, 0.2f), new Vector3(2.0f, 0.9f, 2.0f), Color.Hex("#2B2B3A"));
        Shape(w, PrimitiveType.Cube, "HatBrim", t, new Vector3(0f, 6.45f, 0.1f), new Vector3(3.2f, 0.12f, 3.0f), Color.Hex("#2B2B3A"));
        return root;
    }

    /// <summary>The emoji frames, stacked at one place above the opponent's head; later frames draw over earlier ones.</summary>
    public static GameObject[] BuildEmoji(World w, GameObject opponent, string kind)
    {
        var frames = new GameObject[4];
        for (int i = 0; i < frames.Length; i++)
        {
            // The kind serves as both object name and file name: "angry" gives AngryEmoji_0 and
            // ui/emoji/angry_0.png. It needs at least one character, as kind[0] throws on an empty
            // string.
            var go = new GameObject(w, $"{char.ToUpperInvariant(kind[0])}{kind[1..]}Emoji_{i}", opponent.transform);
            go.transform.localPosition = new Vector3(3.4f, 6.2f, -1.2f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(w.Assets.LoadTexture($"ui/emoji/{kind}_{i}.png"));
            sr.size = new Vector2(2.6f, 2.6f);
            sr.billboard = true;
            sr.sortingOrder = 10 + i;
            // The frames start hidden, so whoever receives the array has to activate them.
            go.SetActive(false);
            frames[i] = go;
        }
        return frames;
    }

    /// <summary>A console with the three buttons "Deny", "Nego" and "Deal"; returns their animators in that order.</summary>
    public static Animator[] BuildConsole(World w, string name, Vector3 at, float yaw)
    {
        var console = new GameObject(w, name);
        console.transform.position = at;
        // The console's negative z side faces its owner. A yaw of 180 degrees therefore turns the
        // labels to the opponent and mirrors the buttons, keeping "Deny" on the owner's left.
        console.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var t = console.transform;
        Box(w, "Stand", t, new Vector3(0f, -3.4f, 0f), new Vector3(5.6f, 7f, 1.6f), Color.Hex("#3A3350"));
        Box(w, "Panel", t, new Vector3(0f, 0.25f, -0.2f), new Vector3(6.4f, 0.5f, 2.2f), Color.Hex("#2E2A3C"));
        Box(w, "Trim", t, new Vector3(0f, 0.51f, -0.2f), new Vector3(6.6f, 0.03f, 2.35f), Color.Hex("#C9A54A"));

        var result = new Animator[3];
        for (int i = 0; i < 3; i++)
        {
            var btn = new GameObject(w, TradeSceneUI.ButtonNames[i], t);
            // Offsets -2.05, 0 and 2.05 leave 0.5 between bases 1.55 wide, and 0.5 is the height
            // of the panel's top.
            btn.transform.localPosition = new Vector3((i - 1) * 2.05f, 0.5f, 0f);
            Shape(w, PrimitiveType.Cylinder, "Base", btn.transform, new Vector3(0f, 0.08f, 0f), new Vector3(1.55f, 0.08f, 1.55f), Color.Hex("#1B1826"));
            var cap = Shape(w, PrimitiveType.Cylinder, "Cap", btn.transform, new Vector3(0f, 0.3f, 0f), new Vector3(1.25f, 0.16f, 1.25f), ButtonColors[i]);
            cap.GetComponent<MeshRenderer>()!.material.glossiness = 0.8f;

            var label = new GameObject(w, "Label", btn.transform);
            label.transform.localPosition = new Vector3(0f, 0.1f, -1.0f);
            label.transform.localRotation = Rotation.Euler(50f, 0f, 0f);
            var text = label.AddComponent<TextMesh>();
            text.text = TradeSceneUI.ButtonNames[i].ToUpperInvariant();
            text.characterSize = 0.55f;
            text.bold = true;
            text.color = Color.white;
            text.outlineColor = Color.Hex("#1B1826");

            var anim = btn.AddComponent<Animator>();
            anim.DeclareBool("Push");
            // The clip finds its target by the child name "Cap", so the two must match. The cap
            // spans 0.14 to 0.46; sliding down 0.2 leaves its top at 0.26, still above the base at
            // 0.16.
            anim.AddClip("Push", new SlideClip(new Vector3(0f, -0.2f, 0f), 0.08f, "Cap"));
            result[i] = anim;
        }
        return result;
    }

    /// <summary>An arm resting beside its console; each of "isDeny", "isNego", "isDeal" moves the hand over that button.</summary>
    public static Animator BuildArm(World w, string name, Vector3 hand, float yaw, Animator[] buttons)
    {
        var arm = new GameObject(w, name);
        arm.transform.position = hand;
        arm.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var t = arm.transform;
        var skin = Color.Hex("#F6CDA8");
        // An exact comparison works because the callers pass the literals 0 and 180. Other angles
        // would get the opponent's blue, which matches its body.
        var sleeve = yaw == 0f ? Color.Hex("#F08A24") : Color.Hex("#3C5FD0");
        // The sleeve runs from the hand back towards the owner's shoulder, out of the way of the buttons.
        var toShoulder = Vector3.Normalize(new Vector3(-0.3f, 0.4f, -1f));
        const float sleeveLength = 6f;
        // Scaled to 6 long and centred 3.35 from the hand, so the sleeve runs from 0.35 to 6.35
        // along the shoulder direction and its near end meets the hand.
        var forearm = Shape(w, PrimitiveType.Capsule, "Sleeve", t, toShoulder * (sleeveLength / 2f + 0.35f), new Vector3(0.95f, sleeveLength / 2f, 0.95f), sleeve);
        // The capsule's long axis is y. The quarter turn lays it along forward, then LookRotation
        // points forward at the shoulder; swapping the factors would aim it elsewhere.
        forearm.transform.localRotation = Rotation.LookRotation(toShoulder) * Rotation.Euler(90f, 0f, 0f);
        Shape(w, PrimitiveType.Cylinder, "Cuff", t, toShoulder * 0.55f, new Vector3(1.1f, 0.18f, 1.1f), Color.white)
            .transform.localRotation = Rotation.LookRotation(toShoulder) * Rotation.Euler(90f, 0f, 0f);
        Shape(w, PrimitiveType.Sphere, "Hand", t, Vector3.Zero, new Vector3(1.0f, 0.6f, 1.25f), skin);
        Shape(w, PrimitiveType.Capsule, "Finger", t, new Vector3(0f, -0.05f, 0.75f), new Vector3(0.3f, 0.35f, 0.3f), skin)
            .transform.localRotation = Rotation.Euler(90f, 0f, 0f);

        var anim = arm.AddComponent<Animator>();
        // Same order as the buttons array, which must hold at least three animators.
        string[] bools = ["isDeny", "isNego", "isDeal"];
        for (int i = 0; i < 3; i++)
        {
            // A world position for the hand: 0.85 above the button and 0.75 back, because the
            // finger sits 0.75 ahead of the hand. That centres the finger over the button with its
            // underside about 0.19 above the cap.
            var over = buttons[i].transform.position + new Vector3(0f, 0.85f, 0f) - t.rotation.Forward() * 0.75f;
            anim.DeclareBool(bools[i]);
            anim.AddClip(bools[i], new PoseClip(position: over, duration: 0.22f));
        }
        return anim;
    }

    /// <summary>
    /// Turns the forward axis by the rotation: +z for a yaw of 0, -z for 180, so "back" in BuildArm
    /// is towards the arm's owner.
    /// </summary>
    static Vector3 Forward(this Quaternion q) => Vector3.Transform(Rotation.Forward, q);
}
