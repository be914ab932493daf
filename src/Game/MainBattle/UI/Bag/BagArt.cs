using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace MainBattle.UI.Bag;

/// <summary>The bag screens' sprites, drawn with the signed-distance rasteriser.</summary>
internal static class BagArt
{
    public static readonly Color Ink = new(0.24f, 0.17f, 0.12f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    public static readonly Color Sea = new(0.16f, 0.52f, 0.78f);
    public static readonly Color Leaf = new(0.36f, 0.72f, 0.3f);
    public static readonly Color Grey = new(0.62f, 0.62f, 0.64f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color Coral = new(0.9f, 0.32f, 0.28f);

    private static readonly Color[] Rarity =
    [
        new(0.55f, 0.58f, 0.62f), new(0.36f, 0.68f, 0.32f), new(0.25f, 0.5f, 0.85f), new(0.6f, 0.35f, 0.8f),
        new(0.95f, 0.72f, 0.18f), new(0.95f, 0.45f, 0.4f),
    ];

    public static Sprite Panel() => SdfSprites.NineSliceButton(96, 96, 26f, Cream, Wood, 5f);

    public static Sprite Strip() => SdfSprites.NineSliceButton(64, 64, 18f, new Color(0.32f, 0.22f, 0.14f, 0.92f), Gold, 3f);

    public static Sprite Button(Color fill) =>
        SdfSprites.NineSliceButton(64, 64, 20f, SdfFill.Linear(new Vector2(0, 64), Vector2.Zero, Color.Lerp(fill, Color.White, 0.25f), fill),
            Color.Lerp(fill, Color.Black, 0.35f), 3f);

    public static Sprite Row(Color fill) => SdfSprites.NineSliceButton(48, 32, 10f, fill, Color.Lerp(fill, Color.Black, 0.25f), 1.5f);

    public static Sprite Slot() => SdfSprites.NineSliceButton(64, 64, 14f, new Color(0.2f, 0.14f, 0.1f, 0.85f), Color.Lerp(Wood, Color.White, 0.2f), 3f);

    public static Sprite Glow() => Draw(72, 72, c => c.Add(SdfShape.RoundedBox(c.Center, new Vector2(33, 33), 16f).Outline(5f), Gold));

    public static Sprite QualityBg(int rarity)
    {
        var colour = Rarity[Math.Clamp(rarity, 1, Rarity.Length) - 1];
        return Draw(64, 64, c => c.Add(new SdfLayer(SdfShape.RoundedBox(c.Center, new Vector2(30, 30), 12f),
            SdfFill.Linear(new Vector2(0, 64), Vector2.Zero, Color.Lerp(colour, Color.White, 0.3f), colour))
        {
            OutlineColor = Color.Lerp(colour, Color.Black, 0.4f),
            OutlineWidth = 3f,
        }));
    }

    /// <summary>A weapon silhouette by attack type: 1 axe, 2 knife, 3 hammer.</summary>
    public static Sprite Weapon(int type, int tier) => Draw(64, 64, c =>
    {
        var metal = Color.Lerp(new Color(0.78f, 0.8f, 0.84f), Gold, (tier - 1) * 0.35f);
        var handle = SdfShape.Segment(new Vector2(18, 12), new Vector2(46, 52), 6f);
        c.Add(new SdfLayer(handle, Wood) { OutlineColor = Ink, OutlineWidth = 2f });
        var head = type switch
        {
            1 => SdfShape.Union(SdfShape.Ellipse(new Vector2(46, 46), new Vector2(13, 9)),
                SdfShape.Circle(new Vector2(40, 52), 7f)),
            2 => SdfShape.Polygon(new Vector2(36, 34), new Vector2(56, 58), new Vector2(42, 40)),
            _ => SdfShape.RoundedBox(new Vector2(44, 48), new Vector2(14, 8), 3f),
        };
        c.Add(new SdfLayer(head, metal) { OutlineColor = Ink, OutlineWidth = 2.5f });
    });

    public static Sprite Lock() => Draw(40, 40, c =>
    {
        c.Add(SdfShape.Ring(new Vector2(20, 24), 8f, 3.5f), Ink);
        c.Add(new SdfLayer(SdfShape.RoundedBox(new Vector2(20, 14), new Vector2(11, 9), 3f), Gold)
        {
            OutlineColor = Ink,
            OutlineWidth = 2f,
        });
    });

    public static Sprite Pin() => Draw(28, 28, c =>
    {
        c.Add(new SdfLayer(SdfShape.Circle(new Vector2(14, 17), 8f), Coral) { OutlineColor = Color.White, OutlineWidth = 2f });
        c.Add(SdfShape.Segment(new Vector2(14, 9), new Vector2(14, 2), 3f), Ink);
    });

    public static Sprite Close() => Draw(48, 48, c =>
    {
        c.Add(new SdfLayer(SdfShape.Circle(c.Center, 22f), Coral) { OutlineColor = Ink, OutlineWidth = 2.5f });
        c.Add(SdfShape.Union(SdfShape.Segment(new Vector2(15, 15), new Vector2(33, 33), 5f),
            SdfShape.Segment(new Vector2(15, 33), new Vector2(33, 15), 5f)), Color.White);
    });

    public static Sprite Line() => SdfSprites.NineSliceButton(16, 6, 2f, Wood, Wood, 0f);

    private static Sprite Draw(int width, int height, Action<SdfCanvas> draw)
    {
        var canvas = new SdfCanvas(width, height);
        draw(canvas);
        return Sprite.Create(canvas.Render("bag"));
    }
}
