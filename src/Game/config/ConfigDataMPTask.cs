namespace Game.Config;

/// <summary>The task-target templates, read on first use and kept.</summary>
public sealed class ConfigDataMPTask : ConfigDataMPBase<ConfigDataMPTask>
{
    private TaskTargetTemplateConfigs? m_taskTargetTemplates;

    /// <summary>The templates; a file holding nil is not kept, so the next call reads it again.</summary>
    public TaskTargetTemplateConfigs? GetTaskTargetTemplate() =>
        m_taskTargetTemplates ??= Read<TaskTargetTemplateConfigs>("taskTempIdRelateState.txt");
}
