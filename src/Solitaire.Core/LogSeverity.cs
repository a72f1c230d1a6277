namespace Solitaire.Core;

/// <summary>How serious a diagnostic line is.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}
