namespace Quillmarch.Game.Tests;

/// <summary>The kept names answer what the runtime's lookup answers, a value without a name included.</summary>
public sealed class EnumNamesTests
{
    [Theory]
    [InlineData(SkinColor.None, "None")]
    [InlineData(SkinColor.Yellow, "Yellow")]
    [InlineData((SkinColor)9, "9")]
    public void A_value_reads_as_its_name_or_else_its_number(SkinColor value, string name)
    {
        Assert.Equal(name, EnumNames<SkinColor>.Of(value));
        Assert.Equal(Enum.GetName(value) ?? value.ToString(), EnumNames<SkinColor>.Of(value));
    }
}
