namespace Vellowmere.Game.Bestiary;

/// <summary>One entry of the picture table: an animal id and the name of its portrait sprite.</summary>
public sealed class AnimalSprite
{
    public string id = "";
    public string sprite = "";
}

/// <summary>Pairs every animal id with its portrait. The portraits are drawn from the look table.</summary>
public sealed class DBAnimalSprites
{
    public const string SPRITE_PREFIX = "animal_";

    public readonly List<AnimalSprite> animalSprites = new();
    public readonly Dictionary<string, string> dict_animalSprites = new(StringComparer.Ordinal);

    /// <summary>Builds the id map; for an id listed twice the first entry wins.</summary>
    public void Init()
    {
        dict_animalSprites.Clear();
        for (int i = 0; i < animalSprites.Count; i++)
        {
            AnimalSprite pair = animalSprites[i];
            dict_animalSprites.TryAdd(pair.id, pair.sprite);
        }
    }

    /// <summary>The sprite name of the animal's portrait, or null when the table has no entry.</summary>
    public string? GetAnimalSpriteByID(string? id) =>
        id is not null && dict_animalSprites.TryGetValue(id, out string? sprite) ? sprite : null;

    public static string SpriteNameFor(string id) => SPRITE_PREFIX + id;

    /// <summary>One entry "animal_{id}" per look row, in row order.</summary>
    public static DBAnimalSprites FromLooks(IReadOnlyList<AnimalLook> looks)
    {
        var table = new DBAnimalSprites();
        for (int i = 0; i < looks.Count; i++)
            table.animalSprites.Add(new AnimalSprite { id = looks[i].id, sprite = SpriteNameFor(looks[i].id) });
        return table;
    }

    /// <summary>The picture table of the shipped look table.</summary>
    public static DBAnimalSprites LoadShipped() => FromLooks(AnimalLooks.LoadShipped());
}
