using System.Text.Json;

namespace Quarrow.Engine.Documents;

// The map a scene document names: its finished objects join the scene's, its object entries are built and set with
// the scene's own, and faults in them name the map file and the map's object.
internal sealed partial class LoadSession
{
    private SceneMap? map;
    private readonly Dictionary<GameObject, string> mapPlaces = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> mapEntryObjects = new();

    // While a map entry is being built: its place, for faults before its object exists.
    private string? mapEntryPlace;

    private void BuildMap(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
        {
            AddError("", "\"map\" is the content path of a map, such as \"levels/Level1\"");
            return;
        }
        if (loader.Maps == null)
        {
            AddError("", "the scene names a map, but no map builder is installed");
            return;
        }
        try
        {
            map = loader.Maps.Build(value.GetString()!, loader);
        }
        catch (DocumentException e)
        {
            AddErrors(e.Errors, e.Omitted);
            return;
        }
        roots.AddRange(map.Objects);
        var i = 0;
        foreach (var entry in map.Entries)
        {
            mapEntryPlace = entry.Place;
            var obj = BuildObject(entry.Entry, null, i++);
            mapEntryPlace = null;
            if (obj == null) continue;
            mapPlaces[obj] = entry.Place;
            mapEntryObjects.Add(obj);
            roots.Add(obj);
        }
    }

    private void FinishMap()
    {
        if (map?.Finish == null) return;
        try
        {
            map.Finish(mapEntryObjects);
        }
        catch (DocumentException e)
        {
            AddErrors(e.Errors, e.Omitted);
        }
    }

    /// <summary>The file and path faults at <paramref name="obj"/> name: a map object's are the map's and its place there.</summary>
    private (string File, string Path) Where(GameObject obj)
    {
        if (mapPlaces.Count == 0 && mapEntryPlace == null) return (File, obj.Path);
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        // An entry being built is not listed yet: every fault meanwhile is in it.
        var place = mapEntryPlace;
        if (place == null && !mapPlaces.TryGetValue(root, out place)) return (File, obj.Path);
        var below = obj.Path.Length > root.Name.Length ? obj.Path[root.Name.Length..] : "";
        return (map!.File, place + below);
    }
}
