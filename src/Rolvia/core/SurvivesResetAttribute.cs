namespace Kelnort.Rolvia;

/// <summary>
/// Marks a static field that <see cref="ClassState.ResetAll"/> leaves alone on purpose (a cache of
/// generated content, a table built once); the reason belongs in the field's comment.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SurvivesResetAttribute : Attribute
{
}
