-- Small helpers over the host's LuaHelper: children by path, labels, clicks, buttons held while a request runs.

Ui = Ui or {}

function Ui.Child(root, path) return LuaHelper.FindChild(root, path) end

function Ui.Text(root, path, text) LuaHelper.SetText(root, path, text) end

function Ui.Show(root, path, on) LuaHelper.SetChildActive(root, path, on) end

function Ui.Button(root, path) return LuaHelper.ChildButton(root, path) end

-- binds a click of root/path to fn on the LuaBehaviour of root
function Ui.Click(root, path, fn)
  local lb = LuaHelper.GetLuaBehaviour(root)
  local go = Ui.Child(root, path)
  if lb == nil or go == nil then
    if lb == nil and root ~= nil then LuaHelper.ReportMiss("to bind " .. path .. ": " .. root.name .. " has no LuaBehaviour") end
    return
  end
  lb:AddClick(go, fn)
end

-- a button stays disabled until its request answered, the host reverts every disabled button, or a minute
-- passed: a reply the server refused calls nothing back, and the button must not stay dead. Meanwhile its
-- label (the child at labelPath, when given) says it is working.
local HoldFor = 60
Ui.Working = "请稍候…"
local holds = {}
-- held buttons whose label was changed: the button, its label and the label's own text
Ui.workingLabels = {}

local function restoreLabel(btn)
  for i, w in ipairs(Ui.workingLabels) do
    if w.btn == btn then
      w.label.text = w.text
      table.remove(Ui.workingLabels, i)
      return
    end
  end
end

function Ui.Hold(root, path, labelPath)
  local btn = Ui.Button(root, path)
  if btn == nil then return end
  btn.interactable = false
  table.insert(Screens.disabled, btn)
  if labelPath ~= nil then
    local label = LuaHelper.ChildText(root, path .. "/" .. labelPath)
    if label ~= nil then
      restoreLabel(btn)
      table.insert(Ui.workingLabels, { btn = btn, label = label, text = label.text })
      label.text = Ui.Working
    end
  end
  local key = root.name .. "/" .. path
  local token = {}
  holds[key] = token
  LuaHelper.After(HoldFor, function()
    if holds[key] == token then
      holds[key] = nil
      restoreLabel(btn)
      btn.interactable = true
    end
  end)
end

function Ui.Release(root, path)
  local btn = Ui.Button(root, path)
  if btn == nil then return end
  holds[root.name .. "/" .. path] = nil
  restoreLabel(btn)
  btn.interactable = true
end

-- the reply came: the label says what it said, the button stays held until it is released
function Ui.StopWorking(root, path)
  local btn = Ui.Button(root, path)
  if btn ~= nil then restoreLabel(btn) end
end

-- every held button back as it was
function Ui.ReleaseAll()
  for _, w in ipairs(Ui.workingLabels) do w.label.text = w.text end
  Ui.workingLabels = {}
  for _, btn in ipairs(Screens.disabled) do
    if btn ~= nil then btn.interactable = true end
  end
  Screens.disabled = {}
end

-- a video may start: the last one's reward is not still on its way
function Ui.VideoFree()
  if KLuaFunction.IsRewardVideoBusy() then
    KLuaFunction.ShowTip("上一个视频的奖励正在发放，请稍候")
    return false
  end
  return true
end

function Ui.IsHeld(root, path)
  local btn = Ui.Button(root, path)
  return btn ~= nil and not btn.interactable
end

function Ui.Number(x)
  if x == nil then return "0" end
  return string.format("%g", x)
end
