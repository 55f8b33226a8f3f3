#!/usr/bin/env bash
# Installs the reader for the current user, as the XDG base directories lay out a user's programs:
#   $XDG_DATA_HOME/BuildingActs/app/                   the program: a self-contained ReadyToRun build
#   ~/.local/bin/buildingacts                          the launcher
#   $XDG_DATA_HOME/applications/buildingacts.desktop   the desktop entry
#   $XDG_DATA_HOME/icons/hicolor/NxN/apps/buildingacts.png
# ($XDG_DATA_HOME defaults to ~/.local/share.) The program keeps the user's data in
# $XDG_DATA_HOME/BuildingActs beside app/; neither installing nor --uninstall touches it.
#
#   tools/install.sh              build and install (again: replaces the program, keeps the data)
#   tools/install.sh --uninstall  remove what the install put there, and the folders it made that are left empty
set -euo pipefail

usage() { echo "usage: $0 [--uninstall]" >&2; exit 2; }
uninstall=false
case "${1-}" in
  "") ;;
  --uninstall) uninstall=true ;;
  -h|--help) echo "usage: $0 [--uninstall]"; exit 0 ;;
  *) usage ;;
esac
[ $# -le 1 ] || usage
[ -n "${HOME-}" ] || { echo "$0: HOME is not set" >&2; exit 1; }

# A relative XDG_DATA_HOME is invalid and ignored, as the base directory rules say.
data_home="${XDG_DATA_HOME-}"
[[ "$data_home" == /* ]] || data_home="$HOME/.local/share"
bin_dir="$HOME/.local/bin"
app_dir="$data_home/BuildingActs/app"
launcher="$bin_dir/buildingacts"
desktop_file="$data_home/applications/buildingacts.desktop"
icon_theme="$data_home/icons/hicolor"
# What an install put there, one path a line: "file PATH" or "dir PATH" (a folder it made). Kept
# outside app/ so a half-finished reinstall still knows it.
manifest="$data_home/BuildingActs/.install-manifest"
sizes=(16 32 48 64 128 256)
window_class=BuildingActs

remove_installed() {
  [ -f "$manifest" ] || return 0
  local line dirs=()
  # Split at the first space only, so a path keeps every space of its own.
  while IFS= read -r line; do
    case "${line%% *}" in
      file) rm -f -- "${line#* }" ;;
      dir) dirs+=("${line#* }") ;;
    esac
  done < "$manifest"
  rm -rf -- "$app_dir"
  rm -f -- "$manifest"
  # Deepest first; a folder that holds anything else (the user's data, other programs' files) stays.
  local i
  for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
    rmdir -- "${dirs[i]}" 2>/dev/null || true
  done
}

if $uninstall; then
  if [ ! -f "$manifest" ]; then
    echo "Nothing to uninstall: no install found under $data_home/BuildingActs." >&2
    exit 0
  fi
  remove_installed
  echo "Uninstalled. The data folder $data_home/BuildingActs (favourites, reading positions, index) is kept where it was."
  exit 0
fi

command -v dotnet >/dev/null 2>&1 || { echo "$0: the .NET SDK (dotnet) is needed to build the program" >&2; exit 1; }
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "$0: no build for $(uname -m)" >&2; exit 1 ;;
esac

# Folders made by this install (and by an earlier one, still listed), so --uninstall can take them away again.
made_dirs=()
if [ -f "$manifest" ]; then
  while IFS= read -r line; do [ "${line%% *}" = dir ] && made_dirs+=("${line#* }"); done < "$manifest"
fi
make_dir() {
  local dir="$1" missing=()
  while [ ! -d "$dir" ]; do missing=("$dir" "${missing[@]}"); dir="$(dirname "$dir")"; done
  [ ${#missing[@]} -eq 0 ] && return 0
  mkdir -p -- "$1"
  made_dirs+=("${missing[@]}")
}

# Built beside the old program and swapped in only once complete, so a failed build leaves the install as it was.
make_dir "$data_home/BuildingActs"
staging="$(mktemp -d "$data_home/BuildingActs/.app-new.XXXXXX")"
trap 'rm -rf -- "$staging"' EXIT
echo "Building the program ($rid, ReadyToRun)..."
dotnet publish "$repo/src/BuildingActs/BuildingActs.csproj" -c Release -r "$rid" --self-contained \
  -p:PublishReadyToRun=true -o "$staging" --nologo -v quiet >&2
[ -x "$staging/BuildingActs" ] || { echo "$0: the build made no program" >&2; exit 1; }

installed=()
rm -rf -- "$app_dir"
mv -- "$staging" "$app_dir"
trap - EXIT

make_dir "$bin_dir"
# The program's path in single quotes, each quote in it written as '\''.
program="$(printf '%s' "$app_dir/BuildingActs" | sed "s/'/'\\\\''/g")"
{
  echo '#!/bin/sh'
  echo '# Starts the reader installed by tools/install.sh.'
  echo "exec '$program' \"\$@\""
} > "$launcher"
chmod 755 "$launcher"
installed+=("$launcher")

for size in "${sizes[@]}"; do
  dir="$icon_theme/${size}x${size}/apps"
  make_dir "$dir"
  cp -- "$app_dir/Icons/buildingacts-$size.png" "$dir/buildingacts.png"
  installed+=("$dir/buildingacts.png")
done

# The Exec line's quoting: the path in double quotes, with ", `, $ and \ escaped, then every \ doubled as in any value.
exec_path="$launcher"
exec_path="${exec_path//\\/\\\\}"
exec_path="${exec_path//\"/\\\"}"
exec_path="${exec_path//\`/\\\`}"
exec_path="${exec_path//\$/\\\$}"
exec_path="${exec_path//%/%%}"
exec_path="${exec_path//\\/\\\\}"
make_dir "$(dirname "$desktop_file")"
cat > "$desktop_file" <<EOF
[Desktop Entry]
Type=Application
Name=Akty budowlane
GenericName=Czytnik aktów prawnych
Comment=Ustawy i rozporządzenia o budownictwie: wyszukiwanie, czytanie, ulubione
Exec="$exec_path"
Icon=buildingacts
Terminal=false
Categories=Office;Viewer;
Keywords=prawo;budowlane;ustawa;rozporządzenie;akty;
StartupWMClass=$window_class
EOF
installed+=("$desktop_file")

{
  for path in "${installed[@]}"; do echo "file $path"; done
  for dir in "${made_dirs[@]}"; do echo "dir $dir"; done
} > "$manifest"

echo "Installed: $app_dir"
echo "Start it from the desktop's menu (Akty budowlane) or with: $launcher"
case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on PATH.)" ;; esac
