#!/bin/sh
# Puts Holdout in this user's applications menu, pointing at this folder (run it again after moving the folder).
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for d in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$d")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$d/holdout.png" "$data/icons/hicolor/$size/apps/holdout.png"
done
mkdir -p "$data/applications"
# Started from the menu, the game runs in its own folder, so F12's screenshots land in Holdout's screenshots/.
sed -e "s|^Exec=.*|Exec=\"$here/holdout\"|" "$here/holdout.desktop" > "$data/applications/holdout.desktop"
echo "Path=$here" >> "$data/applications/holdout.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Holdout is in your applications menu; to take it out: rm \"$data/applications/holdout.desktop\""
