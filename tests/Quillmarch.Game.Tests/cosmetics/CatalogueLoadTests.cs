/*
 * Checks that a faulty catalogue is refused with an InvalidDataException that names the file and,
 * where there is one, the entry. Each row replaces one catalogue in a CatalogueFixture and leaves
 * the other two valid, then reads the static array of the replaced one.
 */
namespace Quillmarch.Game.Tests;

public sealed class CatalogueLoadTests
{
    /// <summary>
    /// A valid entry to put before a faulty one, so that the message has to name entry 1 and not
    /// just the first.
    /// </summary>
    private const string Frost = """{ "id": 1, "name": "Frost", "price": 1, "ads": 0, "skinType": "Vip", "skinColor": "Blue", "avatar": "a" }""";

    /// <summary>
    /// Entries are counted from 0. The rows cover a wrong type, a missing or misspelt field, a
    /// colour given as a number, repeated names and ids, a skin named like a colour, an object in
    /// place of the array, a null name and an incomplete colour list.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogues => new()
    {
        // catalogue, its text, what the message must name besides the file
        { "Skin", $$"""[ {{Frost}}, { "id": 2, "name": "Bolt", "price": "cheap", "ads": 0, "skinType": "Vip", "skinColor": "Yellow", "avatar": "b" } ]""", "entry 1" },
        { "Skin", """[ { "id": 1, "name": "Frost", "price": 1, "ads": 0, "skinType": "Vip", "skinColor": "Blue" } ]""", "entry 0" },
        { "Skin", """[ { "id": 1, "name": "Frost", "price": 1, "ads": 0, "skinType": "Vip", "skinColour": "Blue", "avatar": "a" } ]""", "entry 0" },
        { "Skin", """[ { "id": 1, "name": "Frost", "price": 1, "ads": 0, "skinType": "Vip", "skinColor": 2, "avatar": "a" } ]""", "entry 0" },
        { "Skin", $$"""[ {{Frost}}, { "id": 2, "name": "Frost", "price": 1, "ads": 0, "skinType": "Vip", "skinColor": "Red", "avatar": "b" } ]""", "entry 1: name 'Frost' is used twice" },
        { "Skin", """[ { "id": 1, "name": "Red", "price": 1, "ads": 0, "skinType": "Vip", "skinColor": "Red", "avatar": "a" } ]""", "entry 0: 'Red' is a colour" },
        { "Skin", """{ "id": 1 }""", "Skin.json" },
        { "Hat", """[ { "id": 0, "name": null, "price": -1, "ads": 0 } ]""", "entry 0" },
        { "Hat", """[ { "id": 0, "name": "A", "price": -1, "ads": 0 }, { "id": 3, "name": "B", "price": 5, "ads": 1 }, { "id": 3, "name": "C", "price": 5, "ads": 1 } ]""", "entry 2: id 3 is used twice" },
        { "Color", """[ { "skinColor": "Red", "sprite": "s", "avatar": "a" } ]""", "colour Blue is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_stops_with_a_message_naming_the_file_and_the_entry(string catalogue, string text, string named)
    {
        // Building the fixture must succeed even with faulty text, because the catalogue is parsed
        // only when its array is first read below.
        using var game = catalogue switch
        {
            "Skin" => new CatalogueFixture(skins: text),
            "Hat" => new CatalogueFixture(hats: text),
            _ => new CatalogueFixture(colours: text),
        };

        // The cast to object gives the three array types a common type for the switch.
        var error = Assert.Throws<InvalidDataException>(() => catalogue switch
        {
            "Skin" => (object)SkinData.skinDatas,
            "Hat" => HatData.hatDatas,
            _ => ColorData.colorDatas,
        });

        Assert.Contains($"{catalogue}.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }
}
