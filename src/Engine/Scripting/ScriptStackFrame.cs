using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Engine.Scripting;

/// <summary>One frame of script code in a stack trace: the method, and the source position when symbols were loaded.</summary>
public sealed class ScriptStackFrame
{
    public ScriptStackFrame(MethodBase method, string fileName, int line, int column)
    {
        Method = method;
        FileName = string.IsNullOrEmpty(fileName) ? null : fileName;
        Line = line;
        Column = column;
    }

    public MethodBase Method { get; }

    /// <summary>The source file; null without symbols.</summary>
    public string FileName { get; }

    /// <summary>The 1-based source line; 0 without symbols.</summary>
    public int Line { get; }

    public int Column { get; }

    internal static ScriptStackFrame From(StackFrame frame) =>
        new(frame.GetMethod(), frame.GetFileName(), frame.GetFileLineNumber(), frame.GetFileColumnNumber());

    /// <summary>"at Namespace.Type.Method(ParamType name) in File.cs:line 12", as in .NET stack traces.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("at ");
        if (Method == null)
        {
            sb.Append("<unknown method>");
        }
        else
        {
            sb.Append(Method.DeclaringType?.FullName ?? "<global>").Append('.').Append(Method.Name);
            if (Method.IsGenericMethod)
            {
                sb.Append('[').Append(string.Join(",", Method.GetGenericArguments().Select(t => t.Name))).Append(']');
            }
            sb.Append('(');
            ParameterInfo[] parameters = Method.GetParameters();
            for (int i = 0; i < parameters.Length; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }
                sb.Append(parameters[i].ParameterType.Name);
                if (!string.IsNullOrEmpty(parameters[i].Name))
                {
                    sb.Append(' ').Append(parameters[i].Name);
                }
            }
            sb.Append(')');
        }
        if (FileName != null)
        {
            sb.Append(" in ").Append(FileName).Append(":line ").Append(Line);
        }
        return sb.ToString();
    }
}
