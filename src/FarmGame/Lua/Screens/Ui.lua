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
-- passed: a reply the server refused calls nothing back, and the button must not stay dead
local HoldFor = 60
local holds = {}

function Ui.Hold(root, path)
  local btn = Ui.Button(root, path)
  if btn == nil then return end
  btn.interactable = false
  table.insert(Screens.disabled, btn)
  local key = root.name .. "/" .. path
  local token = {}
  holds[key] = token
  LuaHelper.After(HoldFor, function()
    if holds[key] == token then
      holds[key] = nil
      btn.interactable = true
    end
  end)
end

function Ui.Release(root, path)
  local btn = Ui.Button(root, path)
  if btn == nil then return end
  holds[root.name .. "/" .. path] = nil
  btn.interactable = true
end

function Ui.IsHeld(root, path)
  local btn = Ui.Button(root, path)
  return btn ~= nil and not btn.interactable
end

function Ui.Number(x)
  if x == nil then return "0" end
  return string.format("%g", x)
end
