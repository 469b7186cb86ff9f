namespace Slingway.Framework.Logging;

/// <summary>A named group of category filters, as the configuration editor shows them.</summary>
public sealed class CategoryGroup
{
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = [];

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name, bool disableCategoriesChanges = false)
    {
        this.name = name;
        disableNameChanges = true;
        this.disableCategoriesChanges = disableCategoriesChanges;
    }
}
