namespace Kelnort.Rolvia;

/// <summary>How many buttons a message box shows.</summary>
public enum MessagerType
{
    /// <summary>One button.</summary>
    Message = 0,
    /// <summary>Two buttons: an action and a way back.</summary>
    Check = 1,
}
