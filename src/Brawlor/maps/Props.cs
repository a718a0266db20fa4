/*
 * Turns a prop's kind name into a lit mesh, an unlit glow mesh and a shadow radius. Make looks the
 * name up in Kinds, takes the builder at the same index of Table and runs it on a fresh PropParts,
 * which carries the colours and collects the shapes. Builders place shared unit shapes, created on
 * first use, with scale-then-move matrices, and take their colours from the map with a fixed
 * fallback. Pine, Rock and Pillar each serve two kinds and read p.Kind to tell them apart. Kinds
 * is derived from Table, so a new entry there is enough to make a kind known.
 */
namespace Brawlor;

/// <summary>
/// The decoration props of the maps: low-poly models put together from a few primitives, flat-shaded,
/// coloured per vertex from the map's palette (so a map draws each kind in one batch). Parts that shine
/// (lava, flames, lamps) come as a second, unlit mesh.
/// </summary>
internal static class Props
{
    /// <summary>What a builder adds the shapes of one kind to: the lit body, the unlit glow, and the shadow size.</summary>
    private delegate void Builder(PropParts p, Flat b, Flat g);

    /// <summary>
    /// Pairs the name a layout writes with the code that models it. Nothing is modelled when the
    /// table is created; the builder runs when Make calls it.
    /// </summary>
    private sealed record Kind(string Name, Builder Build);

    // One entry per kind, in the order the layout errors list them; kinds that are variants of one
    // shape share a builder that asks the kind.
    private static readonly Kind[] Table =
    {
        new("tree", (p, b, g) =>
        {
            // Main lets a placement's own colour replace the leaf colour, while the trunk goes
            // through C and keeps the map's colour. The two smaller crowns are shaded from leaf,
            // so they follow the replacement too.
            var leaf = p.Main("leaf", "#4f9d3a");
            b.Add(Cyl6, At(0, 0.7f, 0, 0.32f, 1.4f, 0.32f), p.C("trunk", "#7a5230"));
            b.Add(Sphere, At(0, 2.0f, 0, 2.0f, 1.7f, 2.0f), leaf, 0.18f, 1);
            b.Add(Sphere, At(0.45f, 2.6f, 0.2f, 1.3f, 1.2f, 1.3f), BuilderShade(leaf, 1.12f), 0.12f, 2);
            b.Add(Sphere, At(-0.4f, 2.45f, -0.35f, 1.1f, 1.0f, 1.1f), BuilderShade(leaf, 0.9f), 0.1f, 3);
            // Set by hand to suit the crown, not measured from the mesh. Kinds that leave it
            // alone, such as fence or dune, keep the field's default of 0 and so have no shadow.
            p.Shadow = 1.2f;
        }),
        new("pine", Pine),
        new("bush", (p, b, g) =>
        {
            var leaf = p.Main("bush", "#3f8f3a");
            b.Add(Sphere, At(0, 0.4f, 0, 1.3f, 0.95f, 1.2f), leaf, 0.12f, 4);
            b.Add(Sphere, At(0.5f, 0.35f, 0.2f, 0.8f, 0.7f, 0.8f), BuilderShade(leaf, 1.1f), 0.08f, 5);
            p.Shadow = 0.8f;
        }),
        new("rock", Rock),
        new("boulder", (p, b, g) =>
        {
            var c = p.Main("rock", "#8d8a86");
            b.Add(Ball, At(0, 0.9f, 0, 2.6f, 2.0f, 2.3f), c, 0.3f, 8);
            b.Add(Ball, At(1.2f, 0.45f, 0.7f, 1.2f, 0.9f, 1.1f), BuilderShade(c, 0.92f), 0.15f, 9);
            p.Shadow = 1.6f;
        }),
        new("flower", (p, b, g) =>
        {
            var petal = p.Main("flower", "#ff6f91");
            b.Add(Cyl6, At(0, 0.15f, 0, 0.04f, 0.3f, 0.04f), p.C("stem", "#3f8a32"));
            for (int i = 0; i < 5; i++)
            {
                // Five petals stand 72 degrees apart on a circle of radius 0.1. Neighbouring
                // centres are about 0.118 apart and a petal is 0.14 wide, so the petals overlap
                // and the ring has no gaps.
                float a = i * MathF.Tau / 5;
                b.Add(Ball, At(MathF.Cos(a) * 0.1f, 0.32f, MathF.Sin(a) * 0.1f, 0.14f, 0.06f, 0.14f), petal);
            }
            b.Add(Ball, At(0, 0.34f, 0, 0.09f, 0.07f, 0.09f), p.C("flowerHeart", "#ffd23f"));
        }),
        new("grass", (p, b, g) =>
        {
            var c = p.Main("tuft", "#5fae3c");
            for (int i = 0; i < 4; i++)
            {
                // A step of 1.7 radians is about 97 degrees, so the blades stand near 0, 97, 195
                // and 292 degrees, which spaces the tuft unevenly.
                float a = i * 1.7f;
                // Scale, lean, then move: the blade tilts about its own middle. With the move
                // first, the rotations would swing it around the prop's origin. Sine and cosine of
                // the same angle set both lean and place, so each blade leans differently.
                b.Add(Cone6, Matrix4x4.CreateScale(0.12f, 0.5f, 0.12f) * Matrix4x4.CreateRotationZ(0.25f * MathF.Cos(a)) * Matrix4x4.CreateRotationX(0.25f * MathF.Sin(a))
                    * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.12f, 0.22f, MathF.Sin(a) * 0.12f), BuilderShade(c, 0.9f + 0.05f * i));
            }
        }),
        new("fence", (p, b, g) =>
        {
            var c = p.Main("wood", "#a0703f");
            b.Add(Cube, At(-1, 0.45f, 0, 0.16f, 0.9f, 0.16f), c);
            b.Add(Cube, At(1, 0.45f, 0, 0.16f, 0.9f, 0.16f), c);
            // The rails reach x = -1.1 to 1.1, just past the posts' outer faces at 1.08, so the
            // ends of the rails show beyond the posts.
            b.Add(Cube, At(0, 0.62f, 0, 2.2f, 0.12f, 0.08f), BuilderShade(c, 1.08f));
            b.Add(Cube, At(0, 0.3f, 0, 2.2f, 0.12f, 0.08f), BuilderShade(c, 1.08f));
        }),
        new("stump", (p, b, g) =>
        {
            b.Add(Cyl8, At(0, 0.2f, 0, 0.7f, 0.4f, 0.7f), p.Main("trunk", "#7a5230"));
            // The cut face spans y 0.40 to 0.41. Its top must stay above the trunk's top at 0.4,
            // or the two surfaces would coincide and flicker.
            b.Add(Cyl8, At(0, 0.405f, 0, 0.58f, 0.01f, 0.58f), p.C("wood", "#d8b47a"));
            p.Shadow = 0.5f;
        }),
        new("mushroom", (p, b, g) =>
        {
            b.Add(Cyl6, At(0, 0.15f, 0, 0.14f, 0.3f, 0.14f), p.C("stem", "#f2e8d0"));
            b.Add(Sphere, At(0, 0.32f, 0, 0.45f, 0.25f, 0.45f), p.Main("cap", "#e0413a"));
        }),
        new("crate", (p, b, g) =>
        {
            var c = p.Main("crate", "#b07a3e");
            b.Add(Cube, At(0, 0.5f, 0, 1f, 1f, 1f), c);
            var band = BuilderShade(c, 0.7f);
            // At 1.02 against the crate's 1.0 the bands stand 0.01 proud of the faces. At equal
            // size they would share the crate's planes and flicker.
            b.Add(Cube, At(0, 0.5f, 0, 1.02f, 0.14f, 1.02f), band);
            b.Add(Cube, At(0, 0.5f, 0, 0.14f, 1.02f, 1.02f), band);
            p.Shadow = 0.75f;
        }),
        new("barrel", (p, b, g) =>
        {
            var c = p.Main("barrel", "#8a5a32");
            b.Add(Cyl8, At(0, 0.5f, 0, 0.75f, 1f, 0.75f), c);
            // Hoops are 0.78 wide on a 0.75 barrel, so they stand out 0.015 all round. Both take
            // the map's iron colour, whatever colour the placement gives the barrel.
            b.Add(Cyl8, At(0, 0.22f, 0, 0.78f, 0.08f, 0.78f), p.C("iron", "#4a4a52"));
            b.Add(Cyl8, At(0, 0.78f, 0, 0.78f, 0.08f, 0.78f), p.C("iron", "#4a4a52"));
            p.Shadow = 0.5f;
        }),
        new("post", (p, b, g) =>
        {
            var c = p.Main("pile", "#6e4a2c");
            // Centred on y = 0, the pile runs from -1.5 to 1.5, so half of it goes below the
            // height where the prop is placed.
            b.Add(Cyl8, At(0, 0f, 0, 0.45f, 3.0f, 0.45f), c);
            b.Add(Cyl8, At(0, 1.1f, 0, 0.5f, 0.1f, 0.5f), p.C("rope", "#d9c08a"));
        }),
        new("boat", (p, b, g) =>
        {
            var c = p.Main("hull", "#c0432f");
            b.Add(Cube, At(0, 0.25f, 0, 1.4f, 0.5f, 3.2f), c);
            // The bow is a cone laid on its side: a quarter turn about X sends its tip from +Y to
            // +Z. The scale comes before the turn, so 1.4 is its width, 1.0 its length and 0.5 its
            // height. That matches the hull's 1.4 by 0.5 end, and the cone runs from the hull's
            // end at z = 1.6 to 2.6.
            b.Add(Cone6, Matrix4x4.CreateScale(1.4f, 1.0f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.25f, 2.1f), c);
            b.Add(Cube, At(0, 0.52f, 0, 1.2f, 0.06f, 3.0f), p.C("wood", "#d8b47a"));
            b.Add(Cyl6, At(0, 1.6f, 0.2f, 0.1f, 2.2f, 0.1f), p.C("wood", "#d8b47a"));
            // The sail spans z -0.8 to 0.2, so its front edge meets the mast at z = 0.2. Moving
            // the mast means moving the sail with it.
            b.Add(Cube, At(0, 1.7f, -0.3f, 0.05f, 1.5f, 1.0f), p.C("sail", "#f3efe2"));
        }),
        new("lamp", (p, b, g) =>
        {
            b.Add(Cyl6, At(0, 1.2f, 0, 0.12f, 2.4f, 0.12f), p.Main("iron", "#3d3d46"));
            b.Add(Cube, At(0, 2.45f, 0, 0.4f, 0.1f, 0.4f), p.C("iron", "#3d3d46"));
            // The light goes to the glow mesh, so it is drawn unlit. It spans y 2.075 to 2.425 and
            // tucks into the cap, which starts at 2.4, leaving no gap between them.
            g.Add(Cube, At(0, 2.25f, 0, 0.3f, 0.35f, 0.3f), p.C("lampLight", "#ffd97a"));
            p.Shadow = 0.4f;
        }),
        new("rope", (p, b, g) =>
        {
            b.Add(Cyl12, At(0, 0.08f, 0, 0.7f, 0.16f, 0.7f), p.Main("rope", "#d9c08a"));
            b.Add(Cyl12, At(0, 0.2f, 0, 0.5f, 0.1f, 0.5f), BuilderShade(p.C("rope", "#d9c08a"), 0.9f));
        }),
        new("cactus", (p, b, g) =>
        {
            var c = p.Main("cactus", "#4f9a4a");
            b.Add(Cyl8, At(0, 1.0f, 0, 0.5f, 2.0f, 0.5f), c);
            b.Add(Sphere, At(0, 2.0f, 0, 0.5f, 0.4f, 0.5f), c);
            // The arm's horizontal part is an upright cylinder stretched along X, not a turned
            // one. It starts at x = 0.225, inside the trunk's radius of 0.25, so it joins without
            // a gap; the upright part then stands over its outer end.
            b.Add(Cyl8, At(0.45f, 1.0f, 0, 0.45f, 0.2f, 0.2f), c);
            b.Add(Cyl8, At(0.62f, 1.35f, 0, 0.3f, 0.8f, 0.3f), BuilderShade(c, 1.06f));
            b.Add(Cyl8, At(-0.42f, 1.3f, 0, 0.4f, 0.18f, 0.18f), c);
            b.Add(Cyl8, At(-0.55f, 1.55f, 0, 0.26f, 0.6f, 0.26f), BuilderShade(c, 0.94f));
            b.Add(Ball, At(0, 2.22f, 0, 0.2f, 0.14f, 0.2f), p.C("flower", "#ff6f91"));
            p.Shadow = 0.6f;
        }),
        new("palm", (p, b, g) =>
        {
            // The trunk uses C and the leaves use Main, so a placement's colour changes the leaves
            // and not the trunk.
            var trunk = p.C("trunk", "#9c7448");
            // Five segments rise by 0.6 but are 0.62 tall, so each overlaps the next by 0.02. The
            // 0.12 sideways step gives the lean, and the width tapers from 0.34 to 0.22.
            for (int i = 0; i < 5; i++)
                b.Add(Cyl6, At(i * 0.12f, 0.35f + i * 0.6f, 0, 0.34f - i * 0.03f, 0.62f, 0.34f - i * 0.03f), BuilderShade(trunk, i % 2 == 0 ? 1f : 0.88f));
            var leaf = p.Main("palmLeaf", "#3f9a3a");
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                // Order matters here. Moving the leaf by half its length puts its inner end on the
                // origin, the X turn then droops the outer end by about 0.78, the Y turn fans it
                // round, and the last move carries it to the crown. The crown's x of 0.6 continues
                // the trunk's lean of 0.12 a step, so a change to the trunk must be carried over
                // here.
                b.Add(Cube, Matrix4x4.CreateScale(0.45f, 0.06f, 1.8f) * Matrix4x4.CreateTranslation(0, 0, 0.9f) * Matrix4x4.CreateRotationX(0.45f)
                    * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0.6f, 3.25f, 0), BuilderShade(leaf, 0.9f + 0.04f * i));
            }
            b.Add(Ball, At(0.6f, 3.1f, 0, 0.35f, 0.35f, 0.35f), p.C("coconut", "#6b4a2a"));
            p.Shadow = 1.2f;
        }),
        new("pillar", Pillar),
        new("brokenpillar", Pillar),
        new("wall", (p, b, g) =>
        {
            var c = p.Main("stone", "#d8cbb0");
            // Columns hold 3, 2, 3 and 2 blocks, which gives the top a ruined outline. Steps of
            // 0.8 and 0.55 against blocks of 0.76 by 0.52 leave thin joints. The last argument, 20
            // + i * 3 + j, differs for every block because j stays below 3.
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 3 - (i % 2); j++)
                    b.Add(Cube, At(-1.2f + i * 0.8f, 0.3f + j * 0.55f, 0, 0.76f, 0.52f, 0.7f), BuilderShade(c, 0.9f + 0.1f * ((i + j) % 2)), 0.03f, (uint)(20 + i * 3 + j));
            p.Shadow = 1.2f;
        }),
        new("urn", (p, b, g) =>
        {
            var c = p.Main("clay", "#c46a3c");
            b.Add(Sphere, At(0, 0.45f, 0, 0.7f, 0.75f, 0.7f), c);
            b.Add(Cyl8, At(0, 0.9f, 0, 0.36f, 0.25f, 0.36f), BuilderShade(c, 0.9f));
            b.Add(Cyl8, At(0, 1.03f, 0, 0.48f, 0.06f, 0.48f), BuilderShade(c, 1.1f));
            p.Shadow = 0.45f;
        }),
        new("dune", (p, b, g) =>
        {
            // Centred on the ground, so the lower half is buried and a mound 0.8 high shows.
            b.Add(Sphere, At(0, 0f, 0, 6f, 1.6f, 3.5f), p.Main("dune", "#e2c07f"), 0.12f, 14);
        }),
        new("iceberg", (p, b, g) =>
        {
            var c = p.Main("ice", "#cfeaf7");
            b.Add(Ball, At(0, 0.6f, 0, 3.0f, 3.2f, 2.6f), c, 0.35f, 15);
            b.Add(Ball, At(1.1f, 0.2f, 0.8f, 1.6f, 1.6f, 1.4f), BuilderShade(c, 0.93f), 0.2f, 16);
            b.Add(Cone6, At(-0.4f, 2.2f, 0, 1.0f, 1.6f, 1.0f), BuilderShade(c, 1.05f), 0.1f, 17);
        }),
        new("shard", (p, b, g) =>
        {
            var c = p.Main("crystalIce", "#9fd8f2");
            // Each cone is scaled, tilted about its own middle and then moved. The centre at 0.7
            // is less than half the 1.6 height, so the base sinks slightly below ground and the
            // tilt does not lift it clear.
            b.Add(Cone6, Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateRotationZ(0.15f) * Matrix4x4.CreateTranslation(0, 0.7f, 0), c);
            b.Add(Cone6, Matrix4x4.CreateScale(0.35f, 1.0f, 0.35f) * Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.35f, 0.4f, 0.1f), BuilderShade(c, 1.1f));
            b.Add(Cone6, Matrix4x4.CreateScale(0.3f, 0.8f, 0.3f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(-0.1f, 0.3f, 0.3f), BuilderShade(c, 0.92f));
            p.Shadow = 0.5f;
        }),
        new("snowpine", Pine),
        new("snowman", (p, b, g) =>
        {
            var snow = p.Main("snow", "#f4f8ff");
            b.Add(Sphere, At(0, 0.45f, 0, 0.9f, 0.9f, 0.9f), snow);
            b.Add(Sphere, At(0, 1.1f, 0, 0.65f, 0.65f, 0.65f), snow);
            b.Add(Sphere, At(0, 1.6f, 0, 0.45f, 0.45f, 0.45f), snow);
            // The quarter turn points the nose along +Z, which makes +Z the snowman's front. Its
            // base lies at z = 0.175, inside the head's radius of 0.225.
            b.Add(Cone6, Matrix4x4.CreateScale(0.1f, 0.35f, 0.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.6f, 0.35f), p.C("carrot", "#ff8a2a"));
            b.Add(Cyl8, At(0, 1.9f, 0, 0.4f, 0.3f, 0.4f), p.C("hat", "#2c2c34"));
            p.Shadow = 0.6f;
        }),
        new("floe", (p, b, g) =>
        {
            b.Add(Cyl6, At(0, -0.05f, 0, 3f, 0.4f, 2.2f), p.Main("ice", "#cfeaf7"), 0.15f, 18);
        }),
        new("volcano", (p, b, g) =>
        {
            var c = p.Main("basalt", "#3b3434");
            // The mountain is 8 high, with a radius of 11 at the foot and 0.16 * 22 = 3.52 at the
            // rim. The lava disc below has radius 3.3 and so fits inside the rim; keep the two in
            // step when resizing.
            b.Add(Cylinder(0.5f, 0.16f, 12), At(0, 4f, 0, 22f, 8f, 22f), c, 0.6f, 19);
            b.Add(Cylinder(0.5f, 0.3f, 10), At(0, 0.6f, 0, 26f, 1.2f, 26f), BuilderShade(c, 0.85f), 0.5f, 20);
            g.Add(Cyl12, At(0, 8.0f, 0, 6.6f, 0.15f, 6.6f), p.C("lava", "#ff6a1a"));
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.2f + 0.4f;
                // A stream is shifted to start at the origin, pitched down by 0.72 radians, turned
                // to angle a and moved 3.2 out along that same angle. The sine and cosine pair
                // matches the Y turn, so it flows straight away from the crater. It ends about 9.7
                // from the centre at y = 2.2.
                g.Add(Cube, Matrix4x4.CreateScale(0.7f, 0.15f, 8.6f) * Matrix4x4.CreateTranslation(0, 0, 4.3f) * Matrix4x4.CreateRotationX(0.72f)
                    * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 3.2f, 7.9f, MathF.Cos(a) * 3.2f), p.C("lava", "#ff6a1a"));
            }
        }),
        new("lavarock", Rock),
        new("crystal", (p, b, g) =>
        {
            var c = p.Main("crystal", "#c45cff");
            // The cones themselves go to the glow mesh, so the placement's colour applies to the
            // glow; just the stone at the foot is lit.
            g.Add(Cone6, Matrix4x4.CreateScale(0.45f, 1.5f, 0.45f) * Matrix4x4.CreateTranslation(0, 0.7f, 0), c);
            g.Add(Cone6, Matrix4x4.CreateScale(0.3f, 0.9f, 0.3f) * Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(0.3f, 0.35f, 0), BuilderShade(c, 0.8f));
            b.Add(Ball, At(0, 0.08f, 0, 0.9f, 0.3f, 0.8f), p.C("basalt", "#3b3434"), 0.05f, 21);
            p.Shadow = 0.5f;
        }),
        new("torch", (p, b, g) =>
        {
            b.Add(Cyl6, At(0, 0.8f, 0, 0.14f, 1.6f, 0.14f), p.Main("wood", "#6b4426"));
            b.Add(Cyl6, At(0, 1.62f, 0, 0.3f, 0.14f, 0.3f), p.C("iron", "#3d3d46"));
            g.Add(Cone6, At(0, 1.95f, 0, 0.3f, 0.6f, 0.3f), p.C("flame", "#ffb23a"));
            g.Add(Cone6, At(0, 1.9f, 0, 0.18f, 0.35f, 0.18f), p.C("flameCore", "#fff1a8"));
            p.Shadow = 0.3f;
        }),
        new("statue", (p, b, g) =>
        {
            var c = p.Main("stone", "#d8cbb0");
            b.Add(Cube, At(0, 0.4f, 0, 1.6f, 0.8f, 1.6f), BuilderShade(c, 0.85f));
            b.Add(Cube, At(0, 1.5f, 0, 0.9f, 1.4f, 0.6f), c);
            b.Add(Sphere, At(0, 2.55f, 0, 0.7f, 0.7f, 0.7f), c);
            b.Add(Cube, At(0.62f, 1.6f, 0, 0.3f, 1.1f, 0.3f), BuilderShade(c, 0.95f));
            b.Add(Cube, At(-0.62f, 1.6f, 0, 0.3f, 1.1f, 0.3f), BuilderShade(c, 0.95f));
            b.Add(Cyl6, At(0.85f, 1.5f, 0.3f, 0.12f, 3.0f, 0.12f), p.C("gold", "#e8b23a"));
            p.Shadow = 1.0f;
        }),
        new("brazier", (p, b, g) =>
        {
            b.Add(Cyl8, At(0, 0.35f, 0, 0.5f, 0.7f, 0.5f), p.Main("stone", "#d8cbb0"));
            // Radii of 0.35 and 0.5 under a width of 1.6 make a bowl 0.56 in radius below and 0.8
            // above.
            b.Add(Cylinder(0.35f, 0.5f, 8), At(0, 0.85f, 0, 1.6f, 0.3f, 1.6f), p.C("iron", "#3d3d46"));
            g.Add(Cone6, At(0, 1.3f, 0, 0.9f, 0.9f, 0.9f), p.C("flame", "#ffb23a"));
            g.Add(Cone6, At(0, 1.2f, 0, 0.5f, 0.5f, 0.5f), p.C("flameCore", "#fff1a8"));
            p.Shadow = 0.6f;
        }),
        new("islet", (p, b, g) =>
        {
            var top = p.Main("grass", "#6cbf4a");
            b.Add(Cylinder(0.5f, 0.42f, 10), At(0, -0.75f, 0, 5f, 1.5f, 5f), p.C("dirt", "#8a6040"), 0.15f, 22);
            // The grass layer spans y -0.09 to 0.05 and is slightly wider than the dirt, whose top
            // is at 0, so it covers the dirt's upper edge.
            b.Add(Cylinder(0.5f, 0.5f, 10), At(0, -0.02f, 0, 5.1f, 0.14f, 5.1f), top, 0.12f, 22);
        }),
        new("lavacrack", (p, b, g) =>
        {
            var c = p.Main("lava", "#ff6a1a");
            // x, z and a form a pen that walks along the crack: where the next piece starts and
            // which way it heads.
            float a = 0f, x = 0f, z = 0f;
            for (int i = 0; i < 4; i++)
            {
                float len = 1.1f - i * 0.15f;
                // A piece is moved by half its length so that it begins at the pen, then turned
                // and carried there. Pieces get shorter, thinner and darker: lengths 1.1, 0.95,
                // 0.8 and 0.65.
                g.Add(Cube, Matrix4x4.CreateScale(0.14f - i * 0.02f, 0.02f, len) * Matrix4x4.CreateTranslation(0, 0, len * 0.5f) * Matrix4x4.CreateRotationY(a)
                    * Matrix4x4.CreateTranslation(x, 0.012f, z), i == 0 ? c : BuilderShade(c, 1f - i * 0.06f));
                // Advances to the end of this piece, in the direction the Y turn gives +Z. It must
                // run before the heading changes, or the next piece would not join. The first
                // piece ends at (0, 1.1), and the headings run 0, 0.7, -0.2, 0.5.
                x += MathF.Sin(a) * len; z += MathF.Cos(a) * len;
                a += i % 2 == 0 ? 0.7f : -0.9f;
            }
        }),
        new("ripple", (p, b, g) =>
        {
            var c = p.Main("ripple", "#ffffff");
            b.Add(Cube, At(0, 0.02f, 0, 2.2f, 0.02f, 0.12f), c);
            b.Add(Cube, At(0.9f, 0.02f, 0.35f, 1.3f, 0.02f, 0.1f), c);
        }),
        new("emblem", (p, b, g) =>
        {
            // A flat inlay in the floor, walked over like the floor itself.
            var gold = p.Main("gold", "#d9a93a");
            var inner = p.C("tile2", "#c9b690");
            // The layers are stacked a few thousandths apart: discs at 0.006 and 0.009, rays from
            // 0.010 to 0.014, then discs at 0.015 and 0.018. Keep this order and these gaps, since
            // layers at one height would flicker. The disc is flat, so its Y scale of 1 has no
            // effect.
            b.Add(Disc, At(0, 0.006f, 0, 9f, 1f, 9f), gold);
            b.Add(Disc, At(0, 0.009f, 0, 8.2f, 1f, 8.2f), inner);
            for (int i = 0; i < 8; i++)
                b.Add(Cube, Matrix4x4.CreateScale(0.35f, 0.004f, 3.6f) * Matrix4x4.CreateTranslation(0, 0.012f, 1.9f) * Matrix4x4.CreateRotationY(i * MathF.PI / 4), gold);
            b.Add(Disc, At(0, 0.015f, 0, 2.6f, 1f, 2.6f), gold);
            b.Add(Disc, At(0, 0.018f, 0, 1.6f, 1f, 1.6f), BuilderShade(gold, 1.15f));
        }),
        new("hatch", (p, b, g) =>
        {
            // A cargo hatch flush with the deck: iron frame, darker boards.
            var frame = p.C("iron", "#3d3d46");
            var boards = p.Main("plankDark", "#7a5030");
            b.Add(Cube, At(0, 0.01f, 0, 3.2f, 0.02f, 3.2f), frame);
            // Boards 0.62 wide at a pitch of 0.7 leave gaps of 0.08 where the iron shows. Their
            // tops reach 0.032, above the frame's 0.02.
            for (int i = 0; i < 4; i++)
                b.Add(Cube, At(-1.05f + i * 0.7f, 0.022f, 0, 0.62f, 0.02f, 2.9f), BuilderShade(boards, i % 2 == 0 ? 1f : 0.9f));
        }),
    };

    /// <summary>
    /// Must stay below Table: static fields are initialised in the order they are written, and
    /// Table would still be null here if it came later. Index i names Table[i], which Make relies
    /// on, so the array must not be reordered.
    /// </summary>
    public static readonly string[] Kinds = Array.ConvertAll(Table, k => k.Name);

    /// <summary>
    /// Matches exactly, including case; null is not a kind.
    /// </summary>
    public static bool IsKind(string kind) => Array.IndexOf(Kinds, kind) >= 0;


    /// <summary>
    /// Meshes are created by the first builder that asks and then shared by later props, so they
    /// must not be altered. All have a diameter or side of 1, which lets the scale in a placement
    /// be read directly as the part's size.
    /// </summary>
    private static Mesh? _cube, _sphere, _cyl6, _cyl8, _cyl12, _cone6, _cone8, _ball;
    private static Mesh Cube => _cube ??= new MeshBuilder().Box(Vector3.One).Build();
    private static Mesh Sphere => _sphere ??= new MeshBuilder().Sphere(0.5f, 8, 6).Build();
    /// <summary>
    /// A coarser ball than Sphere, used where bigger facets suit, as on rocks and ice, or where the
    /// part is tiny.
    /// </summary>
    private static Mesh Ball => _ball ??= new MeshBuilder().Sphere(0.5f, 6, 4).Build();
    private static Mesh Cyl6 => _cyl6 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 6).Build();
    private static Mesh Cyl8 => _cyl8 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 8).Build();
    private static Mesh Cyl12 => _cyl12 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 12).Build();
    /// <summary>
    /// A cylinder whose top radius is 0, so the tip points to +Y until a builder turns it.
    /// </summary>
    private static Mesh Cone6 => _cone6 ??= new MeshBuilder().Cylinder(0.5f, 0f, 1f, 6).Build();
    private static Mesh Cone8 => _cone8 ??= new MeshBuilder().Cylinder(0.5f, 0f, 1f, 8).Build();
    private static Mesh? _disc;
    private static Mesh Disc => _disc ??= new MeshBuilder().Disc(Vector3.Zero, 0.5f, Vector3.UnitY, 32).Build();

    /// <summary>Un-welds a mesh so every face is lit flat (the low-poly look).</summary>
    public static Mesh Flat(Mesh m) => new Flat().Add(m, Matrix4x4.Identity, Color.white).Build(m.name);

    /// <summary>
    /// Models one prop anew on each call; nothing is cached here. A kind that is not in the table
    /// gives two nulls and a shadow of 0 instead of an exception.
    /// </summary>
    public static (Mesh? body, Mesh? glow, float shadow) Make(string kind, MapLayout m, string colorKey)
    {
        var p = new PropParts(kind, m, colorKey);
        int at = Array.IndexOf(Kinds, kind);
        if (at >= 0) Table[at].Build(p, p.Body, p.Glow);
        // A mesh with no shapes is returned as null, so callers must check both: lavacrack has no
        // body and tree has no glow.
        return (p.Body.Count > 0 ? p.Body.Build(kind) : null, p.Glow.Count > 0 ? p.Glow.Build(kind + " glow") : null, p.Shadow);
    }

    /// <summary>
    /// Three cones at y 1.0, 1.75 and 2.5 narrow from 2.0 to 1.0. Each is 1.3 tall on a step of
    /// 0.75, so they overlap.
    /// </summary>
    private static void Pine(PropParts p, Flat b, Flat g)
    {
        var leaf = p.Main("pine", "#2f7a45");
        var snow = p.C("snow", "#f4f8ff");
        b.Add(Cyl6, At(0, 0.4f, 0, 0.3f, 0.8f, 0.3f), p.C("trunk", "#6b4426"));
        for (int i = 0; i < 3; i++)
        {
            float y = 1.0f + i * 0.75f, w = 2.0f - i * 0.5f;
            b.Add(Cone8, At(0, y, 0, w, 1.3f, w), BuilderShade(leaf, 1f + i * 0.06f), 0.06f, (uint)(10 + i));
            // The snow cone's tip ends at y + 0.655, just over the green tip at y + 0.65. At its
            // lower edge it is wider than the green cone there, so the snow covers the top of each
            // tier.
            if (p.Kind == "snowpine") b.Add(Cone8, At(0, y + 0.38f, 0, w * 0.62f, 0.55f, w * 0.62f), snow);
        }
        p.Shadow = 1.0f;
    }

    private static void Rock(PropParts p, Flat b, Flat g)
    {
        // Anything but "rock" takes the basalt colour, so a further variant sharing this builder
        // would be dark unless it is handled here.
        var c = p.Main(p.Kind == "rock" ? "rock" : "basalt", p.Kind == "rock" ? "#8d8a86" : "#3b3434");
        b.Add(Ball, At(0, 0.3f, 0, 1.2f, 0.8f, 1.0f), c, 0.16f, 6);
        b.Add(Ball, At(0.55f, 0.18f, 0.25f, 0.6f, 0.45f, 0.55f), BuilderShade(c, 0.9f), 0.1f, 7);
        if (p.Kind == "lavarock") g.Add(Ball, At(0.05f, 0.12f, -0.45f, 0.5f, 0.2f, 0.3f), p.C("lava", "#ff6a1a"));
        p.Shadow = 0.7f;
    }

    private static void Pillar(PropParts p, Flat b, Flat g)
    {
        var c = p.Main("stone", "#d8cbb0");
        // The shaft starts on the 0.3 high base, so its centre is 0.3 + h / 2. A whole pillar's
        // shaft ends at 3.9 and carries a top slab; the broken one stops at 2.0 and has a fallen
        // piece beside it instead.
        float h = p.Kind == "pillar" ? 3.6f : 1.7f;
        b.Add(Cube, At(0, 0.15f, 0, 1.1f, 0.3f, 1.1f), BuilderShade(c, 0.9f));
        b.Add(Cyl8, At(0, 0.3f + h * 0.5f, 0, 0.75f, h, 0.75f), c, p.Kind == "pillar" ? 0f : 0.04f, 12);
        if (p.Kind == "pillar") b.Add(Cube, At(0, 0.3f + h + 0.15f, 0, 1.1f, 0.3f, 1.1f), BuilderShade(c, 0.9f));
        else b.Add(Cyl8, Matrix4x4.CreateScale(0.7f, 1.2f, 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.1f, 0.35f, 0.3f), BuilderShade(c, 0.95f), 0.04f, 13);
        p.Shadow = 0.8f;
    }

    /// <summary>
    /// Makes a new mesh on every call, unlike the shared shapes above; it serves proportions that
    /// few kinds need.
    /// </summary>
    private static Mesh Cylinder(float bottom, float top, int seg) => new MeshBuilder().Cylinder(bottom, top, 1f, seg).Build();

    /// <summary>
    /// Deriving a part's shade from another colour keeps the two matched when the map or the
    /// placement changes that colour.
    /// </summary>
    private static Color BuilderShade(Color c, float k) => MapBuilder.Shade(c, k);

    /// <summary>
    /// Scale comes first so that the offset is not scaled with the shape. Position is the shape's
    /// centre: a trunk 1.4 tall placed at y = 0.7 stands on the ground, from 0 to 1.4.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, float sx, float sy, float sz)
        => Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
}

/// <summary>One prop being built: its kind, the map's colours and the meshes its builder fills.</summary>
internal sealed class PropParts
{
    /// <summary>
    /// Lets builders shared by several kinds choose between variants.
    /// </summary>
    public readonly string Kind;
    public readonly Flat Body = new();
    public readonly Flat Glow = new();
    /// <summary>Radius (world units) of the soft shadow under the prop; 0 for none.</summary>
    public float Shadow;
    private readonly MapLayout _map;
    /// <summary>
    /// Null or empty means the placement names no colour. Otherwise Main looks this key up first
    /// and passes the part's usual colour as the fallback.
    /// </summary>
    private readonly string _colorKey;

    public PropParts(string kind, MapLayout map, string colorKey)
    {
        Kind = kind;
        _map = map;
        _colorKey = colorKey;
    }

    /// <summary>The map's colour for a part, or the fallback "#RRGGBB".</summary>
    public Color C(string key, string fallback) => _map.ColorOf(key, Color.FromHex(fallback));

    /// <summary>The prop's main colour: the placement's own colour when it names one, else as <see cref="C"/>.</summary>
    public Color Main(string key, string fallback) => string.IsNullOrEmpty(_colorKey) ? C(key, fallback) : _map.ColorOf(_colorKey, C(key, fallback));
}
