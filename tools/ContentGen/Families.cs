namespace ContentGen;

/// <summary>Every content family, found by type: a new family is a class implementing <see cref="IContentFamily"/>.</summary>
public static class Families
{
    public static IReadOnlyList<IContentFamily> All() =>
        typeof(Families).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IContentFamily).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentFamily)Activator.CreateInstance(t)!)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();

    public static IContentFamily? Find(string name) => All().FirstOrDefault(f => f.Name == name);
}
