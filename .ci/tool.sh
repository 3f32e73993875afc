# Sourced by the CI steps: the path of a tool under tools/ as built in its own bin folder, which .ci/run does once
# before the further runs. A step run by itself builds it first. Steps never build into folders of their own: such a
# build compiles the game library again while runs beside it start programs from it.
tool() {
  local exe="$PWD/tools/$1/bin/Debug/net10.0/$1"
  [ -x "$exe" ] || dotnet build -v q "tools/$1" >/dev/null
  echo "$exe"
}
