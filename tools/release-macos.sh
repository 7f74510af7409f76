#!/usr/bin/env bash
# Makes artifacts/Twirlix-VERSION-RID.app.zip from an osx-arm64 or osx-x64 release folder (tools/release.sh calls
# it): Twirlix.app with Contents/Info.plist (tools/macos/Info.plist.in), the executable and the two libraries it
# loads in Contents/MacOS, where the runtime looks for them beside the executable, and the fonts and the .icns icon,
# drawn by the game's icon code, in Contents/Resources. The executable and both libraries come signed (the SDK
# signs the executable ad hoc; the libraries arrive signed in their packages). Debian has no tool that seals a
# whole bundle (its _CodeSignature/CodeResources), so the bundle itself is not signed here.
#   tools/release-macos.sh STAGE VERSION RID ICNS
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
stage=$1
version=$2
rid=$3
icns=$4
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
app=$work/Twirlix.app
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp "$stage/Twirlix" "$stage"/*.dylib "$app/Contents/MacOS/"
cp -r "$stage/assets" "$app/Contents/Resources/"
sed "s/@VERSION@/${version%%-*}/" "$root/tools/macos/Info.plist.in" >"$app/Contents/Info.plist"
printf 'APPL????' >"$app/Contents/PkgInfo"
cp "$icns" "$app/Contents/Resources/twirlix.icns"
find "$app" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
chmod 755 "$app/Contents/MacOS/Twirlix" "$app/Contents/MacOS"/*.dylib

archive=$root/artifacts/Twirlix-$version-$rid.app.zip
rm -f "$archive"
# zip keeps the executable bits that macOS needs to start the app; Python's zipfile, used where zip is missing, too.
if command -v zip >/dev/null; then
  (cd "$work" && zip -qr -X -y "$archive" Twirlix.app)
else
  python3 - "$archive" "$work" <<'PY'
import os, sys, zipfile
archive, parent = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(parent, "Twirlix.app")):
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, parent))
            info.compress_type = zipfile.ZIP_DEFLATED
            z.writestr(info, open(path, "rb").read())
PY
fi
(cd "$root/artifacts" && sha256sum "$(basename "$archive")" >"$(basename "$archive").sha256")
echo "release: $archive ($(du -h "$archive" | cut -f1))"
