namespace Spawnfield.Game.Progress;

/// <summary>A catalogue field that a data file may leave out; it then keeps its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CatalogueOptionalAttribute : Attribute
{
}
