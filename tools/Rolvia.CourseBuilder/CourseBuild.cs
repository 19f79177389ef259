using System.Text;

namespace Rolvia.CourseBuilder;

/// <summary>A file the builder produces, relative to the built-in resources folder.</summary>
public sealed record BuildOutput(string RelativePath, byte[] Bytes);

/// <summary>Everything the builder makes from the scripts folder, in a fixed order.</summary>
public static class CourseBuild
{
    public const string ScriptExtension = ".course";
    public const string ExpFile = "EXPList.txt";

    public static IReadOnlyList<BuildOutput> BuildAll(string coursesDir)
    {
        var outputs = new List<BuildOutput>();
        foreach (var course in CompileAll(coursesDir))
        {
            outputs.Add(new BuildOutput(course.ResourcePath, course.MapBytes));
            if (course.RouteJson != null)
                outputs.Add(new BuildOutput(RoutePathOf(course.ResourcePath), Encoding.UTF8.GetBytes(course.RouteJson)));
        }
        var exp = Path.Combine(coursesDir, ExpFile);
        outputs.Add(new BuildOutput("Value/EXPList.bytes", ExpTable.Compile(ExpTable.Parse(File.ReadAllText(exp), ExpFile))));
        return outputs;
    }

    /// <summary>Every variant of every script in <paramref name="coursesDir"/>, ordered by file name.</summary>
    public static IReadOnlyList<CompiledCourse> CompileAll(string coursesDir)
    {
        var list = new List<CompiledCourse>();
        var scripts = Directory.GetFiles(coursesDir, "*" + ScriptExtension);
        Array.Sort(scripts, StringComparer.Ordinal);
        foreach (var path in scripts)
        {
            var script = CourseScript.Load(path);
            foreach (var variant in CourseCompiler.Variants(script)) list.Add(CourseCompiler.Compile(script, variant));
        }
        return list;
    }

    /// <summary>"Level/Level1.bytes" → "Level/Routes/Level1.route.json".</summary>
    public static string RoutePathOf(string mapResourcePath)
    {
        var name = Path.GetFileNameWithoutExtension(mapResourcePath);
        return $"Level/Routes/{name}.route.json";
    }

    /// <summary>The folder holding Rolvia.sln at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rolvia.sln"))) return dir.FullName;
        return null;
    }
}
