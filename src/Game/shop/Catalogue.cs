using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// Everything the shop sells, in the order it shows them: the skins, the effects, the water looks.
/// The first item of each kind is free, owned and selected from the start. An item's id and code
/// never change once shipped: the store keeps what was bought by id and what is selected by code.
/// The prices are set against what a player earns (see the README's economy).
/// </summary>
public static class Catalogue
{
    private static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    private static ShopItem Skin(string id, string name, string line, int price, int code, MaterialFinish finish, Color accent, params Color[] colors) =>
        new(id, ShopKind.Skin, name, line, price, code) { Skin = new SkinLook(colors, finish, accent) };

    private static ShopItem Effect(string id, string name, string line, int price, int code, EffectLook look) =>
        new(id, ShopKind.Effect, name, line, price, code) { Effect = look };

    private static ShopItem Water(string id, string name, string line, int price, int code, WaterLook look) =>
        new(id, ShopKind.Water, name, line, price, code) { Water = look };

    public static IReadOnlyList<ShopItem> Items { get; } =
    [
        Skin("classic", "Classic", "The bright toy balls you know", 0, 1, MaterialFinish.Plain, Color.White,
            C(255, 72, 88), C(255, 150, 40), C(255, 214, 50), C(70, 206, 110), C(50, 170, 255), C(150, 100, 255), C(255, 110, 200)),
        Skin("bubblegum", "Bubblegum", "Glossy pastel sweets", 550, 2, MaterialFinish.Glossy, Color.White,
            C(255, 150, 190), C(190, 160, 255), C(140, 225, 200), C(255, 200, 150), C(150, 205, 255), C(255, 235, 150), C(240, 160, 240)),
        Skin("candy", "Candy Cane", "Spiral stripes of sugar", 575, 3, MaterialFinish.Stripes, Color.FromBytes(255, 252, 246),
            C(235, 40, 60), C(255, 90, 160), C(40, 180, 90), C(40, 130, 230), C(255, 140, 30), C(140, 70, 210), C(20, 170, 170)),
        Skin("polka", "Polka Dots", "Spots of white on every colour", 600, 4, MaterialFinish.Dots, Color.FromBytes(255, 255, 250),
            C(255, 70, 90), C(255, 160, 40), C(60, 190, 110), C(40, 150, 240), C(140, 90, 235), C(255, 100, 190), C(250, 200, 40)),
        Skin("beach", "Beach Ball", "Six slices and a white cap", 625, 5, MaterialFinish.Segments, Color.FromBytes(255, 255, 255),
            C(255, 60, 70), C(40, 140, 255), C(255, 200, 30), C(50, 190, 100), C(255, 120, 30), C(160, 90, 240), C(20, 190, 200)),
        Skin("neon", "Neon", "Lit from inside", 650, 6, MaterialFinish.Glow, Color.White,
            C(255, 40, 150), C(120, 255, 60), C(40, 230, 255), C(255, 240, 60), C(255, 130, 30), C(170, 80, 255), C(255, 60, 80)),
        Skin("marble", "Marble", "Polished stone with veins", 700, 7, MaterialFinish.Marble, Color.FromBytes(250, 246, 232),
            C(40, 140, 110), C(40, 80, 170), C(200, 100, 120), C(50, 50, 60), C(200, 130, 60), C(110, 80, 150), C(40, 120, 140)),
        Skin("chrome", "Chrome", "Mirror-bright metal", 750, 8, MaterialFinish.Metallic, Color.White,
            C(225, 230, 240), C(205, 220, 245), C(240, 215, 215), C(215, 240, 225), C(235, 235, 215), C(225, 215, 245), C(200, 210, 220)),
        Skin("gold", "Gold Rush", "Gold, copper and bronze", 800, 9, MaterialFinish.Metallic, Color.White,
            C(255, 200, 70), C(245, 160, 120), C(205, 130, 60), C(230, 190, 90), C(230, 115, 70), C(245, 220, 150), C(190, 150, 70)),
        Skin("galaxy", "Galaxy", "Deep space full of stars", 900, 10, MaterialFinish.Sparkle, Color.FromBytes(255, 250, 220),
            C(40, 40, 130), C(90, 30, 130), C(130, 30, 100), C(20, 80, 120), C(30, 30, 80), C(70, 50, 160), C(110, 40, 150)),
        Skin("lava", "Lava", "Cracked rock, glowing hot", 1000, 11, MaterialFinish.Lava, Color.FromBytes(255, 120, 20),
            C(60, 30, 30), C(50, 30, 40), C(70, 40, 30), C(45, 35, 35), C(65, 30, 25), C(55, 40, 40), C(40, 25, 30)),

        Effect("none", "No Effect", "Just the balls", 0, 1, EffectLook.Nothing),
        Effect("sparkle-pop", "Sparkle Pop", "Gold sparks as a ball joins", 575, 2,
            new EffectLook(EffectStyle.Pop, EffectColours.Own, [C(255, 246, 200), C(255, 210, 80), Color.White], 9, 4.5f, 0.13f, 0.45f, 0.4f)),
        Effect("confetti-pop", "Confetti Pop", "A burst of every colour", 600, 3,
            new EffectLook(EffectStyle.Pop, EffectColours.Own, [C(255, 72, 88), C(255, 214, 50), C(70, 206, 110), C(50, 170, 255), C(150, 100, 255), C(255, 110, 200)], 10, 5.5f, 0.16f, 0.7f, 0.9f)),
        Effect("bubble-trail", "Bubble Trail", "Bubbles rising behind", 650, 4,
            new EffectLook(EffectStyle.Trail, EffectColours.Own, [C(220, 245, 255), C(170, 225, 255), Color.White], 40, 0.6f, 0.2f, 0.9f, -0.25f)),
        Effect("comet-trail", "Comet Trail", "A tail in the balls' colours", 700, 5,
            new EffectLook(EffectStyle.Trail, EffectColours.Ball, [], 60, 0.3f, 0.22f, 0.5f, 0f)),
        Effect("rainbow-trail", "Rainbow Trail", "Every colour, in turn", 800, 6,
            new EffectLook(EffectStyle.Trail, EffectColours.Rainbow, [], 60, 0.4f, 0.24f, 0.6f, 0.05f)),

        Water("lagoon", "Lagoon", "Clear blue water", 0, 1,
            new WaterLook(new Color(0.2f, 0.62f, 0.95f, 0.62f), MaterialFinish.Plain, Color.White, C(255, 228, 168))),
        Water("tropical", "Tropical", "Turquoise over white sand", 575, 2,
            new WaterLook(new Color(0.1f, 0.85f, 0.78f, 0.5f), MaterialFinish.Plain, Color.White, C(255, 246, 220))),
        Water("sunset", "Sunset", "Warm pink and gold", 600, 3,
            new WaterLook(new Color(1f, 0.5f, 0.5f, 0.58f), MaterialFinish.Plain, Color.White, C(255, 200, 150))),
        Water("neon-pool", "Neon Pool", "Glowing from below", 650, 4,
            new WaterLook(new Color(0.35f, 0.2f, 0.95f, 0.66f), MaterialFinish.Glow, C(120, 255, 240), C(60, 40, 120))),
        Water("molten", "Molten", "A pool of glowing lava", 700, 5,
            new WaterLook(new Color(0.35f, 0.08f, 0.05f, 0.92f), MaterialFinish.Lava, C(255, 140, 30), C(40, 25, 25))),
    ];

    /// <summary>The items of <paramref name="kind"/>, in the shop's order.</summary>
    public static IReadOnlyList<ShopItem> Of(ShopKind kind) => kind switch
    {
        ShopKind.Skin => Skins,
        ShopKind.Effect => Effects,
        _ => Waters,
    };

    private static readonly ShopItem[] Skins = [.. Items.Where(i => i.Kind == ShopKind.Skin)];
    private static readonly ShopItem[] Effects = [.. Items.Where(i => i.Kind == ShopKind.Effect)];
    private static readonly ShopItem[] Waters = [.. Items.Where(i => i.Kind == ShopKind.Water)];

    /// <summary>What every player has selected until they choose: the first of the kind.</summary>
    public static ShopItem Default(ShopKind kind) => Of(kind)[0];

    /// <summary>The item named <paramref name="id"/>, if the shop sells one.</summary>
    public static ShopItem? Find(string id) => Items.FirstOrDefault(i => i.Id == id);

    /// <summary>The item of <paramref name="kind"/> stored as <paramref name="code"/>, if any.</summary>
    public static ShopItem? ByCode(ShopKind kind, int code) => Of(kind).FirstOrDefault(i => i.Code == code);
}
