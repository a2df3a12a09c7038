namespace FortuneMerge.Game.Tables;

/// <summary>
/// A table class: loads the table of the given name and keeps it for its lookups.
/// The classes have no instances; the loader calls <c>T.ReadForm</c> with the run's tables through this contract.
/// </summary>
public interface IReadTable
{
    static abstract void ReadForm(GameTables tables, string formName);
}
