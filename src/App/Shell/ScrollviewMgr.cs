using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell;

/// <summary>
/// The rows of a scrolling list as a pool of row objects under the list's content object. Rows are never
/// destroyed: a removed row is deactivated and reused by the next row needed. Rows are known by their
/// object name, which the caller chooses; names compare exactly.
/// </summary>
public sealed class ScrollviewMgr : Component
{
    /// <summary>The scroll view's content object; rows are its children.</summary>
    public GameObject? contentObj;

    /// <summary>The row template.</summary>
    public GameObject? rowTemplate;

    /// <summary>Every row ever made, in order; active rows are in use, inactive ones are free.</summary>
    public List<GameObject> objList = new();

    /// <summary>Starts a new pool under <paramref name="content"/> with <paramref name="initialSize"/> inactive rows made from <paramref name="template"/>.</summary>
    public void setup(GameObject content, GameObject template, int initialSize)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(template);
        contentObj = content;
        rowTemplate = template;
        objList = new List<GameObject>();
        for (var i = 0; i < initialSize; i++)
            MakeRow().SetActive(false);
    }

    /// <summary>The first free row (or a new one), named <paramref name="name"/> and activated.</summary>
    public GameObject createNew(string name)
    {
        var row = objList.FirstOrDefault(r => !r.ActiveSelf) ?? MakeRow();
        row.Name = name ?? "";
        row.SetActive(true);
        return row;
    }

    /// <summary>Deactivates the first row named <paramref name="removeName"/>, active or not.</summary>
    public void remove(string removeName) => findByName(removeName, false)?.SetActive(false);

    /// <summary>Deactivates every row.</summary>
    public void removeAll()
    {
        foreach (var row in objList)
            row.SetActive(false);
    }

    /// <summary>The first row named <paramref name="searchName"/>, only among active rows when <paramref name="activeOnly"/>.</summary>
    public GameObject? findByName(string searchName, bool activeOnly) =>
        objList.FirstOrDefault(r => r.Name == searchName && (!activeOnly || r.ActiveSelf));

    private GameObject MakeRow()
    {
        if (contentObj is null || rowTemplate is null)
            throw new InvalidOperationException("ScrollviewMgr: setup has not run.");
        var row = rowTemplate.Instantiate(contentObj);
        objList.Add(row);
        return row;
    }
}
