namespace Game.Data.Catalog;

/// <summary>
/// Marks a catalog list whose rows are found by their place (row i describes level i). Dropping one bad row would
/// move every later row up a level, so a bad row refuses the whole list, and the list of the catalog in force is
/// kept in its stead.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PositionalTableAttribute : Attribute
{
}
